// The real executable: a ride, the shop and the wheel reach the store.
using System.Text.Json;
using Tarnholt.Game;

namespace Tarnholt.Game.Tests;

/// <summary>The real executable: a ride pays, the shop spends, the wheel pays, and the store holds it all.</summary>
public class WalletRunTests
{
    [Fact]
    public void ARideTheShopAndTheWheelAllReachTheStore()
    {
        var prefs = Path.Combine(Path.GetTempPath(), $"tarnholt-{Guid.NewGuid():N}.json");
        try
        {
            File.WriteAllText(prefs, "{\"coin\": 500, \"sound\": 2, \"music_on\": 1}");
            // seed 1: the throttle-only line rides through one coin row and meets a car within twenty seconds;
            // then the result screen, its Shop, a magnet and a ticket, back, SPIN, and Stop on the post-race wheel
            var (code, so, err) = WindowTests.Run("--headless", "--no-ads", "--scene", "Endless", "--seed", "1", "--frames", "2400", "--prefs", prefs, "--dump",
                "--input", "up@0-900,press:ShopButton@1000,press:MagnetBuy@1100,press:SpinWheelBuy@1110,press:ShopBackButton@1150,press:SpinWheelButton@1300,press:StopButton@1500");
            Assert.True(code == 0, err);
            Assert.DoesNotContain("press: no active button", err);
            var root = JsonDocument.Parse(so.Trim().Split('\n').Last()).RootElement;
            Assert.Equal(SceneIds.SpinWheelAfterRaceName, root.GetProperty("scene").GetString());
            var p = root.GetProperty("prefs");
            int Get(string k) => p.TryGetProperty(k, out var v) ? v.GetInt32() : 0;

            int collected = Get(Keys.BestCoins(SceneIds.EndlessName));
            Assert.True(collected > 0, "the ride collected no coins");
            Assert.Equal(1, Get(Keys.Magnet));
            // what is left after the ride, the magnet (100) and the ticket (50), plus one prize of the wheel
            int beforeSpin = 500 + collected - 150;
            int prize = Get(Keys.Coin) - beforeSpin;
            int tickets = Get(Keys.SpinWheel);
            var coinPrizes = SpinWheelScenes.Segments.Where(s => !SpinPrize.IsTicket(s)).Select(SpinPrize.Coins);
            Assert.True(tickets == 1 ? prize == 0 : tickets == 0 && coinPrizes.Contains(prize), $"coin {Get(Keys.Coin)}, spinwheel {tickets}");
        }
        finally
        {
            foreach (var f in new[] { prefs, prefs + ".bak" }) if (File.Exists(f)) File.Delete(f);
        }
    }
}
