// Tests of carrying the store over from where an earlier build kept it, and of the PNG writer.
using System.Text.Json;
using Tarnholt.Platform;

namespace Tarnholt.Platform.Tests;

/// <summary>
/// Each test works in its own temporary tree with an earlier place under Local and a new one under
/// Roaming. xUnit creates an instance per test, so no files are shared between tests.
/// </summary>
public sealed class EarlierStoreTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnholt-earlier-" + Guid.NewGuid().ToString("N"));
    string Old(string name = "prefs.json") => Path.Combine(_dir, "Local", "tarnholt", name);
    string New(string name = "prefs.json") => Path.Combine(_dir, "Roaming", "Tarnholt", name);

    /// <summary>
    /// Only the earlier folder is created; carrying files over has to work while the new folder
    /// does not exist yet.
    /// </summary>
    public EarlierStoreTests() => Directory.CreateDirectory(Path.Combine(_dir, "Local", "tarnholt"));
    /// <summary>
    /// Errors are swallowed so that a failed clean-up cannot fail a test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    static int CoinIn(string file) => JsonDocument.Parse(File.ReadAllBytes(file)).RootElement.GetProperty("coin").GetInt32();

    [Fact]
    public void TheFirstStartAfterTheMoveCarriesTheStoreAndSettingsOverAndLeavesTheEarlierFiles()
    {
        File.WriteAllText(Old(), "{\"coin\": 4321}");
        File.WriteAllText(Old("prefs.json.bak"), "{\"coin\": 4000}");
        File.WriteAllText(Old("settings.json"), "{\"volume_music\": 40}");

        // Three files are counted: the store, its .bak and the settings.
        Assert.Equal(3, EarlierStore.Adopt(New(), Old()));

        Assert.Equal(4321, CoinIn(New()));
        Assert.Equal(4000, CoinIn(New("prefs.json.bak")));
        Assert.Equal("{\"volume_music\": 40}", File.ReadAllText(New("settings.json")));
        Assert.Equal(4321, CoinIn(Old()));
        // A leftover .tmp would mean the copy was not completed by moving it to its final name.
        Assert.False(File.Exists(New("prefs.json.tmp")));
        // the store the game opens is the carried one
        Assert.Equal(4321, PrefStore.Open(New()).GetInt("coin"));
    }

    /// <summary>
    /// In each situation Adopt must return 0 and leave files in both places as they were.
    /// </summary>
    [Theory]
    [InlineData("a store in the new place")]
    [InlineData("no earlier store")]
    [InlineData("no earlier place")]
    [InlineData("the same place")]
    public void NothingIsCarriedWhenThereIsNothingToCarryOrTheNewPlaceHasAStore(string situation)
    {
        string oldPath = Old();
        File.WriteAllText(Old("settings.json"), "{\"volume_music\": 40}");
        if (situation != "no earlier store") File.WriteAllText(Old(), "{\"coin\": 4321}");
        if (situation == "a store in the new place") { Directory.CreateDirectory(Path.GetDirectoryName(New())!); File.WriteAllText(New(), "{\"coin\": 7}"); }
        if (situation == "no earlier place") oldPath = null;
        // For the same place both arguments are the earlier path, so the Roaming folder stays
        // empty.
        string newPath = situation == "the same place" ? oldPath : New();

        Assert.Equal(0, EarlierStore.Adopt(newPath, oldPath));

        // The settings exist in the earlier place in all four cases, yet they must not be carried
        // without the store.
        Assert.False(File.Exists(New("settings.json")));
        if (situation == "a store in the new place") Assert.Equal(7, CoinIn(New()));
        else if (situation != "the same place") Assert.False(File.Exists(New()));
        if (situation != "no earlier store") Assert.Equal(4321, CoinIn(Old()));
    }

    [Fact]
    public void ACopyThatFailsLeavesTheNewPlaceWithoutAStoreAndTheNextStartFinishesIt()
    {
        File.WriteAllText(Old(), "{\"coin\": 4321}");
        File.WriteAllText(Old("settings.json"), "{\"volume_music\": 40}");
        // The fault hits the temporary file of the store, so the store never appears half written
        // under its real name.
        var disk = new FaultyDisk { failOn = "prefs.json.tmp" };

        Assert.Equal(0, EarlierStore.Adopt(New(), Old(), disk));
        Assert.False(File.Exists(New()));

        // The count is 1, not 2, because the settings already went over in the first try. The
        // store has to come last: its presence in the new place stops any later carrying.
        Assert.Equal(1, EarlierStore.Adopt(New(), Old()));
        Assert.Equal(4321, CoinIn(New()));
        Assert.True(File.Exists(New("settings.json")));
        Assert.False(File.Exists(New("prefs.json.tmp")));
    }
}

public sealed class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(64, 64)]
    [InlineData(300, 7)]
    public void APictureWrittenReadsBackPixelForPixel(int w, int h)
    {
        // Seeding from the size, 3002 for 3 by 2, repeats the same pixels on every run, so a
        // failure can be reproduced.
        var rng = new Random(w * 1000 + h);
        var tex = new Texture(w, h);
        // Alpha is random too, so the colour of nearly transparent pixels must survive unchanged.
        for (int i = 0; i < tex.pixels.Length; i++) tex.pixels[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256));

        var back = PngDecoder.Decode(PngEncoder.Encode(tex), out string why);

        // The decoder's reason becomes the failure message when it returns null.
        Assert.True(back != null, why);
        Assert.Equal((w, h), (back.width, back.height));
        Assert.Equal(tex.pixels, back.pixels);
    }
}
