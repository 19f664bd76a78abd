// Tests of the maths helpers, the preference store, input and flushing.
using System.Numerics;
using System.Text.Json;
using Tarnholt.Platform;

namespace Tarnholt.Platform.Tests;

/// <summary>
/// Pins down the conventions of the maths helpers: rounding, clamping, rotation order, the
/// direction of yaw, random bounds and parenting. Angles are in degrees, and rotations are compared
/// through Approx or Angle because different angle triples can describe the same rotation.
/// </summary>
public class MathTests
{
    /// <summary>
    /// Halves go to the even neighbour: 1.5 and 2.5 both give 2, while 0.5 and -0.5 both give 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)] [InlineData(1.5f, 2)] [InlineData(2.5f, 2)] [InlineData(1.49f, 1)] [InlineData(-0.5f, 0)]
    public void RoundsHalvesToEven(float v, int expected) => Assert.Equal(expected, Mathx.RoundToInt(v));

    [Fact]
    public void LerpClampsAndMoveTowardsNeverOvershoots()
    {
        Assert.Equal(10f, Mathx.Lerp(0, 10, 3f));
        Assert.Equal(0f, Mathx.Lerp(0, 10, -1f));
        // The unclamped result would be 5 / 2 = 2.5, which is held to 1.
        Assert.Equal(1f, Mathx.InverseLerp(0, 2, 5));
        Assert.Equal(new Vector3(1, 0, 0), Mathx.MoveTowards(Vector3.Zero, new Vector3(1, 0, 0), 5f));
        var q = Mathx.RotateTowards(Quaternion.Identity, Mathx.Euler(0, 90, 0), 30f);
        Assert.Equal(30f, Mathx.Angle(Quaternion.Identity, q), 2);
        // 60 degrees are left after the first turn, so a limit of 500 must land on the target
        // instead of turning past it.
        Assert.True(Mathx.Approx(Mathx.RotateTowards(q, Mathx.Euler(0, 90, 0), 500f), Mathx.Euler(0, 90, 0)));
    }

    [Theory]
    [InlineData(23.59f, 80f, 0f)] [InlineData(31.3f, 0f, 0f)] [InlineData(10f, 200f, 350f)] [InlineData(0f, 0f, 5.15f)]
    public void EulerRoundTripsInZXYOrder(float x, float y, float z)
    {
        var e = Mathx.ToEuler(Mathx.Euler(x, y, z));
        Assert.True(Mathx.Approx(Mathx.Euler(e), Mathx.Euler(x, y, z)));
        Assert.InRange(e.X, 0, 360); Assert.InRange(e.Y, 0, 360); Assert.InRange(e.Z, 0, 360);
    }

    [Fact]
    public void PositiveYawTurnsForwardTowardsRight()
    {
        var f = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, 90, 0));
        Assert.True(Mathx.Approx(f, Vector3.UnitX));
        // z first, then x, then y
        var q = Mathx.Euler(90, 90, 0);
        // Pitch first takes +Z to -Y, and the yaw then leaves -Y where it is. With yaw first, +Z
        // would go to +X and the pitch would leave it there, so this result tells the two orders
        // apart.
        Assert.True(Mathx.Approx(Vector3.Transform(Vector3.UnitZ, q), -Vector3.UnitY));
    }

    [Fact]
    public void RandomRangesFollowTheirBounds()
    {
        var r = new Rng.Source(7);
        for (int i = 0; i < 2000; i++)
        {
            // The integer range leaves out its upper bound, so 5 must not appear; the float check
            // accepts both ends.
            int n = r.Range(0, 5);
            Assert.InRange(n, 0, 4);
            float f = r.Range(2f, 3f);
            Assert.InRange(f, 2f, 3f);
        }
        var a = new Rng.Source(3); var b = new Rng.Source(3);
        for (int i = 0; i < 10; i++) Assert.Equal(a.Next(), b.Next());
    }

    [Fact]
    public void ParentingKeepsTheWorldPose()
    {
        var (e, _) = TestEngine.With(() => { });
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(1, 2, 3);
        parent.transform.rotation = Mathx.Euler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.transform.position = new Vector3(5, 0, 0);
        // Keeping the world pose means solving for a local one: the offset (4, -2, -3) from the
        // parent, turned back by 90 degrees and halved for the scale, is (1.5, -1, 2).
        child.transform.SetParent(parent.transform, true);
        Assert.True(Mathx.Approx(child.transform.position, new Vector3(5, 0, 0)));
        // The child follows the parent's move, which shows that it is really attached and did not
        // merely keep its old position.
        parent.transform.position += new Vector3(0, 1, 0);
        Assert.True(Mathx.Approx(child.transform.position, new Vector3(5, 1, 0)));
        child.transform.SetParent(null, true);
        Assert.True(Mathx.Approx(child.transform.position, new Vector3(5, 1, 0)));
    }
}

public class PrefStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test, so the fresh Guid gives each test its own directory.
    /// It is not created here, so Save has to create it when a test has not.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnholt-prefs-" + Guid.NewGuid().ToString("N"));
    string PathOf => System.IO.Path.Combine(_dir, "prefs.json");
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    [Fact]
    public void MissingFileIsAFreshInstallAndValuesSurviveAReopen()
    {
        var s = PrefStore.Open(PathOf);
        Assert.Equal(0, s.GetInt("coin"));
        Assert.Equal(7, s.GetInt("x", 7));
        s.SetInt("coin", 1234); s.SetInt("TotalCash", -5);
        Assert.True(s.Save());
        // A second store reads from disk, so these values cannot come from the first store's
        // memory.
        var again = PrefStore.Open(PathOf);
        Assert.Equal(1234, again.GetInt("coin"));
        Assert.Equal(-5, again.GetInt("TotalCash"));
        Assert.False(File.Exists(PathOf + ".tmp"));
    }

    [Fact]
    public void SavingKeepsThePreviousGoodCopy()
    {
        var s = PrefStore.Open(PathOf);
        s.SetInt("coin", 1); s.Save();
        // The second save moves the value 1 into the .bak file while the main file takes 2.
        s.SetInt("coin", 2); s.Save();
        var bak = JsonDocument.Parse(File.ReadAllText(PathOf + ".bak"));
        Assert.Equal(1, bak.RootElement.GetProperty("coin").GetInt32());
        Assert.Equal(2, PrefStore.Open(PathOf).GetInt("coin"));
    }

    /// <summary>
    /// One text is not JSON at all; the other is valid JSON whose root is an array rather than an
    /// object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    public void UnreadableFileIsSetAsideAndTheGameStartsFromDefaults(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PathOf, content);
        Log.echo = false;
        var s = PrefStore.Open(PathOf);
        Assert.Equal(0, s.GetInt("coin"));
        Assert.NotNull(s.setAsideAs);
        Assert.Equal(content, File.ReadAllText(s.setAsideAs)); // the only copy is kept, not overwritten
        s.SetInt("coin", 5); s.Save();
        Assert.Equal(5, PrefStore.Open(PathOf).GetInt("coin"));
        // Saving new values must leave the file that was set aside untouched.
        Assert.Equal(content, File.ReadAllText(s.setAsideAs));
    }
}

public class InputTests
{
    [Fact]
    public void ScriptParsesKeysPressesAndTaps()
    {
        var s = InputScript.Parse("up@0-700,right@100-130,press:PlayButton@40,tap:640,360@90", out var err);
        Assert.Null(err);
        var raw = new RawInput();
        var b = new HeadlessBackend();
        // Apply takes a count that starts at 1, so 101 means index 100, the first frame of the
        // right-key range. Being off by one would miss that key.
        s.Apply(101, raw, b); // frame index 100
        Assert.True(raw.keys[(int)Key.Up]); Assert.True(raw.keys[(int)Key.Right]);
        raw.Clear(); s.Apply(41, raw, b);
        Assert.Equal(new[] { "PlayButton" }, raw.pressNames);
        raw.Clear(); s.Apply(91, raw, b);
        Assert.True(raw.mouseDown);
        Assert.Equal(new Vector2(640, 360), raw.mouse);
    }

    /// <summary>
    /// In order: an unknown key, a range that runs backwards, no frame, a frame that is not a
    /// number, and a tap with one coordinate.
    /// </summary>
    [Theory]
    [InlineData("jump@1-2")] [InlineData("up@5-2")] [InlineData("up")] [InlineData("up@x")] [InlineData("tap:1@3")]
    public void MalformedScriptsAreRefused(string text)
    {
        Assert.Null(InputScript.Parse(text, out var err));
        Assert.False(string.IsNullOrEmpty(err));
    }

    [Fact]
    public void HorizontalAxisMovesAtThreePerSecondAndSnapsOnReversal()
    {
        var (e, b) = TestEngine.With(() => { });
        // Script frames start at 0, so right is held in steps 1 to 35 and left in steps 36 and 37.
        b.script.Hold(Key.Right, 0, 34).Hold(Key.Left, 35, 36);
        e.Step();
        Assert.Equal(3f / 35f, Input.GetAxis("Horizontal"), 4);
        e.Run(34);
        Assert.Equal(1f, Input.GetAxis("Horizontal"), 4);
        e.Step(); // reversal: snap to 0, then move towards -1
        Assert.Equal(-3f / 35f, Input.GetAxis("Horizontal"), 4);
        // Step 37 still holds left and reaches -6/35; steps 38 and 39 have no key and return by
        // 3/35 each, ending at 0.
        e.Run(3);
        Assert.Equal(0f, Input.GetAxis("Horizontal"), 4);
    }
}

/// <summary>
/// Follows a preference from the static Prefs calls through the engine to its file. The file is
/// read back through a separate store, so what is checked is what reached the disk.
/// </summary>
public class PrefFlushTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnholt-flush-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    [Fact]
    public void TheStoreIsWrittenOnEverySceneLoadAndAtExit()
    {
        string path = Path.Combine(_dir, "prefs.json");
        var b = new HeadlessBackend();
        var e = new Engine(new EngineOptions { prefsPath = path }, b);
        e.scenes.Register(0, "a", () => { });
        e.scenes.Register(1, "b", () => { });
        e.LoadSceneImmediate(0);
        Prefs.SetInt("coin", 12);
        Assert.False(File.Exists(path)); // nothing forces a write yet
        e.LoadScene(1);
        // The requested load is carried out at the end of this step, and the write comes with it.
        e.Step();
        Assert.Equal(12, PrefStore.Open(path).GetInt("coin"));
        Prefs.SetInt("coin", 13);
        // No scene load follows the second change, so shutting down is what has to write 13.
        e.Shutdown();
        Assert.Equal(13, PrefStore.Open(path).GetInt("coin"));
    }
}
