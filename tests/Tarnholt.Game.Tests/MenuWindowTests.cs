// Tests of the real executable driven through the menus in a window.
namespace Tarnholt.Game.Tests;

/// <summary>The real executable, driven through the menus by a script.</summary>
public class MenuWindowTests
{
    [Fact]
    public void AScriptedRunGoesFromTheHomePageIntoTheFirstLevel()
    {
        // A name not used before means the game starts with no saved preferences and parallel runs
        // do not share a file.
        var prefs = Path.Combine(Path.GetTempPath(), $"tarnholt-{Guid.NewGuid():N}.json");
        try
        {
            // Each press comes 15 frames after the last so the next page can load, and 30 frames
            // remain for the level itself.
            var (code, so, err) = WindowTests.Run("--headless", "--frames", "80", "--prefs", prefs, "--dump",
                "--input", "press:PlayButton@5,press:LeaguesButton@20,press:Carrer@35,press:Level1Button@50");
            Assert.True(code == 0, err);
            // A press that misses its button is reported on the error stream, so it is looked for
            // apart from the exit code.
            Assert.DoesNotContain("press: no active button", err);
            // The dump is the last line of the output; whatever was printed before it is ignored.
            var root = System.Text.Json.JsonDocument.Parse(so.Trim().Split('\n').Last()).RootElement;
            Assert.Equal("1", root.GetProperty("scene").GetString());
            // The scene is named 1 but has build index 13.
            Assert.Equal(13, root.GetProperty("buildIndex").GetInt32());
            var p = root.GetProperty("prefs");
            Assert.Equal(1, p.GetProperty("way").GetInt32());
            Assert.Equal(1, p.GetProperty("side").GetInt32());
        }
        finally
        {
            // The store may leave a .bak beside its file, so both are removed even when a check
            // fails.
            foreach (var f in new[] { prefs, prefs + ".bak" }) if (File.Exists(f)) File.Delete(f);
        }
    }

    [Fact]
    public void TheGameStartsOnTheHomePage()
    {
        var (code, so, err) = WindowTests.Run("--headless", "--frames", "3", "--prefs", Path.Combine(Path.GetTempPath(), $"tarnholt-{Guid.NewGuid():N}.json"), "--dump");
        Assert.True(code == 0, err);
        var root = System.Text.Json.JsonDocument.Parse(so.Trim().Split('\n').Last()).RootElement;
        Assert.Equal("Home", root.GetProperty("scene").GetString());
        Assert.Equal(0, root.GetProperty("buildIndex").GetInt32());
    }
}
