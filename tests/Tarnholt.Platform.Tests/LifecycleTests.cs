// Tests of the component lifecycle, template copies and lookups.
using System.Collections;
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Platform.Tests;

/// <summary>
/// Checks when component callbacks run and when changes to objects and scenes take hold. A test
/// builds its scene in the action given to TestEngine.With, advances the engine with Step or Run,
/// then compares logged entries or lookups with what that frame should show. Frame numbers are part
/// of the expected strings, so adding or removing a Step shifts them. Probe writes to one static
/// log shared by its instances, which the tests reading it clear first, while Waiter keeps a log
/// per instance.
/// </summary>
public class LifecycleTests
{
    sealed class Probe : Component
    {
        public static List<string> log = new();
        /// <summary>
        /// Read at the moment a callback runs, so a callback that came before the id was assigned
        /// would log the default p.
        /// </summary>
        public string id = "p";
        public GameObject other;
        public List<GameObject> list = new();
        public override void OnLoad() => log.Add($"{id}:load");
        public override void OnStart() => log.Add($"{id}:start@{Time.frameCount}");
        public override void OnUpdate() => log.Add($"{id}:update@{Time.frameCount}");
        public override void OnLateUpdate() => log.Add($"{id}:late@{Time.frameCount}");
    }

    [Fact]
    public void LoadRunsOnFirstActivationAndStartBeforeFirstFrame()
    {
        Probe.log.Clear();
        GameObject container = null;
        var (e, _) = TestEngine.With(() =>
        {
            container = new GameObject("Lanes");
            container.SetActive(false);
            var lane = new GameObject("Lane1", container.transform);
            lane.AddComponent<Probe>().id = "lane";
            new GameObject("a").AddComponent<Probe>().id = "a";
        });
        // The entry reads a and not p, so OnLoad ran after the build action had set the id, not
        // inside AddComponent. The lane is missing because its parent is inactive, although the
        // lane itself was not switched off.
        Assert.Equal(new[] { "a:load" }, Probe.log);
        e.Step();
        Assert.Equal(new[] { "a:load", "a:start@1", "a:update@1", "a:late@1" }, Probe.log);
        Probe.log.Clear();
        Assert.Null(GameObject.Find("Lane1")); // inactive objects cannot be found
        // Activating the parent loads the lane within this call, while its OnStart waits for frame
        // 2.
        container.SetActive(true);
        Assert.Equal(new[] { "lane:load" }, Probe.log);
        Assert.NotNull(GameObject.Find("Lane1"));
        e.Step();
        // Contains rather than Equal, because probe a logs its own callbacks in frame 2 as well.
        Assert.Contains("lane:start@2", Probe.log);
        Assert.True(Probe.log.IndexOf("lane:start@2") < Probe.log.IndexOf("lane:update@2"));
    }

    [Fact]
    public void DestroyTakesEffectAtEndOfFrame()
    {
        GameObject victim = null;
        var (e, _) = TestEngine.With(() => { victim = new GameObject("victim"); });
        GameObject.Destroy(victim);
        Assert.NotNull(GameObject.Find("victim"));
        e.Step();
        Assert.Null(GameObject.Find("victim"));
        Assert.True(victim.IsDestroyed);
    }

    [Fact]
    public void InstantiateDeepCopiesAndRemapsInternalReferences()
    {
        var tpl = GameObject.CreateTemplate("car");
        var wheel = new GameObject("Wheel", tpl.transform);
        var p = tpl.AddComponent<Probe>();
        p.id = "car";
        p.other = wheel;
        p.list.Add(wheel);
        var outside = GameObject.CreateTemplate("elsewhere");
        p.list.Add(outside);
        // Drops whatever was logged while the template was set up, so the log checked below begins
        // with the copy.
        Probe.log.Clear();
        var (e, _) = TestEngine.With(() => { });
        var copy = GameObject.Instantiate(tpl, new Vector3(1, 2, 3), Quaternion.Identity);
        var cp = copy.GetComponent<Probe>();
        Assert.NotSame(p, cp);
        // The copied field points to the copy's own Wheel, and the list element is remapped the
        // same way. The object named elsewhere lies outside the copied hierarchy, so its reference
        // is carried over unchanged.
        Assert.Same(copy.transform.Find("Wheel").gameObject, cp.other);
        Assert.Same(cp.other, cp.list[0]);
        Assert.Same(outside, cp.list[1]);
        Assert.NotSame(p.list, cp.list);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.Equal(new[] { "car:load" }, Probe.log); // on-load at once, start waits for the frame
        Assert.True(tpl.IsTemplate);
        Assert.False(copy.IsTemplate);
        // a value written on the template is carried by later copies
        p.id = "changed";
        var copy2 = GameObject.Instantiate(tpl, Vector3.Zero, Quaternion.Identity);
        Assert.Equal("changed", copy2.GetComponent<Probe>().id);
    }

    sealed class Waiter : Component
    {
        public List<string> log = new();
        public override void OnStart()
        {
            // The delay counts from frame 1, where OnStart runs. Frame 88 is at 2.5143 s, just
            // short of the due time, and frame 89 is at 2.5429 s.
            Invoke(() => log.Add($"invoke@{Time.frameCount}"), 2.5f);
            StartRoutine(Run());
        }
        IEnumerator Run()
        {
            log.Add($"begin@{Time.frameCount}");
            yield return new Delay(1f);
            log.Add($"after1@{Time.frameCount}");
            yield return null;
            log.Add($"next@{Time.frameCount}");
        }
    }

    [Fact]
    public void DelayedCallsAndRoutinesResumeInTheFirstFrameTheirTimeHasPassed()
    {
        Waiter w = null;
        var (e, _) = TestEngine.With(() => { w = new GameObject("w").AddComponent<Waiter>(); });
        // A hundred frames reach 2.857 s, past the delayed call. The routine finishes by frame 37,
        // so its three entries come first and the fixed indexes below hold.
        e.Run(100);
        // 1/35 s frames: 1 s has passed after frame 36 (t = 35/35 at frame 35 counted from start at frame 1)
        Assert.Equal("begin@1", w.log[0]);
        Assert.Equal($"after1@{1 + 35}", w.log[1]);
        Assert.Equal($"next@{1 + 36}", w.log[2]);
        Assert.Contains("invoke@89", w.log); // asked at 1/35 s, due at 2.5286 s: frame 89 is the first at or past it
    }

    [Fact]
    public void RoutinesStopWhenTheirObjectIsDeactivated()
    {
        Waiter w = null;
        var (e, _) = TestEngine.With(() => { w = new GameObject("w").AddComponent<Waiter>(); });
        e.Step();
        w.gameObject.SetActive(false);
        // Runs to frame 61, well past frame 36 where the one-second delay would end, so a routine
        // still alive would have logged after1.
        e.Run(60);
        Assert.DoesNotContain(w.log, s => s.StartsWith("after1"));
    }

    [Fact]
    public void SceneLoadKeepsOnlyObjectsMarkedToSurvive()
    {
        GameObject keep = null, drop = null;
        var (e, _) = TestEngine.With(() => { keep = new GameObject("music"); drop = new GameObject("road"); GameObject.DontDestroyOnLoad(keep); });
        e.LoadScene(1);
        Assert.NotNull(GameObject.Find("road")); // a synchronous load happens at the end of the frame
        e.Step();
        Assert.Equal("other", e.activeSceneName);
        Assert.NotNull(GameObject.Find("music"));
        Assert.Null(GameObject.Find("road"));
    }

    [Fact]
    public void BackgroundLoadSwitchesAFewFramesLaterAndUnknownScenesStay()
    {
        var (e, _) = TestEngine.With(() => new GameObject("x"));
        // An unknown index gives null instead of a handle, so a caller has to test the result
        // before reading isDone.
        Assert.Null(e.LoadSceneAsync(42));
        var h = e.LoadSceneAsync(1);
        Assert.NotNull(h);
        // One frame is too few for the switch. It falls somewhere in frames 2 to 6, and the test
        // does not pin down which.
        e.Step();
        Assert.Equal("test", e.activeSceneName);
        e.Run(5);
        Assert.True(h.isDone);
        Assert.Equal("other", e.activeSceneName);
    }
}
