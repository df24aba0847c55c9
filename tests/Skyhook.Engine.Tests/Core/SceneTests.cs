/*
 * Covers scene registration, loading and lookup. Scenes are registered as a name with a build
 * delegate, and the tests then load them directly, from inside a frame or in the background. Small
 * components record what they saw on waking or updating, since their own state shows when the
 * runtime called them. Outside a frame LoadScene takes effect before it returns; inside one it
 * waits for the end.
 */
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>A registry that must be awake before the components that ask for it.</summary>
    [ExecutionOrder(-100)]
    public sealed class Registry : Component
    {
        /// <summary>
        /// Static state outlives a test. One slot per thread keeps tests running in parallel apart,
        /// and the test that uses it clears it before and after.
        /// </summary>
        [ThreadStatic] public static Registry? Instance;
        /// <summary>
        /// The first registry to wake wins; a stale instance would block a new one.
        /// </summary>
        protected override void Awake() => Instance ??= this;
    }

    public sealed class User : Component
    {
        /// <summary>
        /// Stays null if this component wakes before a Registry does.
        /// </summary>
        public Registry? Seen;
        protected override void Awake() => Seen = Registry.Instance;
    }

    public sealed class Counter : Component
    {
        public int Awakes;
        protected override void Awake() => Awakes++;
    }

    [Fact]
    public void EarlyTypesWakeFirstWhateverTheirPlaceInTheScene()
    {
        Registry.Instance = null;
        var rt = new Runtime();
        rt.Scenes.Register("Level", r =>
        {
            // Car is created first, so waking in creation order would leave Seen null. The check
            // passes only if waking is held back until the delegate has built both objects and
            // then follows ExecutionOrder.
            r.CreateObject("Car").AddComponent<User>();
            r.CreateObject("Registry").AddComponent<Registry>();
        });
        rt.LoadScene("Level");
        var user = rt.FindObjectOfType<User>()!;
        Assert.NotNull(user.Seen);
        Assert.Same(rt.FindObjectOfType<Registry>(), user.Seen);
        Registry.Instance = null;
    }

    [Fact]
    public void LoadingReplacesTheSceneButKeepsObjectsMarkedToStay()
    {
        var rt = new Runtime();
        rt.Scenes.Register("A", r => r.CreateObject("InA").AddComponent<Counter>());
        rt.Scenes.Register("B", r => r.CreateObject("InB"));
        rt.LoadScene("A");
        var inA = rt.Find("InA")!;
        var keeper = rt.CreateObject("Audio");
        rt.KeepAcrossSceneLoads(keeper);

        rt.LoadScene("B");
        Assert.False(inA.Exists());
        Assert.True(keeper.Exists());
        Assert.NotNull(rt.Find("Audio"));
        Assert.Equal("B", rt.ActiveScene.Name);
        // Indexes count from zero in order of registration, so B has 1.
        Assert.Equal(1, rt.ActiveScene.BuildIndex);
    }

    [Fact]
    public void LoadRequestedInsideAFrameHappensAtItsEnd()
    {
        var rt = new Runtime();
        rt.Scenes.Register("A", r => r.CreateObject("Switcher").AddComponent<Switcher>());
        rt.Scenes.Register("B", r => r.CreateObject("InB"));
        rt.LoadScene("A");
        rt.RunFrame(0.02f);
        Assert.Equal("B", rt.ActiveScene.Name);
        Assert.True(Switcher.UpdatedAfterRequest);
    }

    private sealed class Switcher : Component
    {
        /// <summary>
        /// Static because the load destroys the Switcher, while the test reads the flag afterwards.
        /// </summary>
        [ThreadStatic] public static bool UpdatedAfterRequest;

        protected override void Update()
        {
            Runtime.LoadScene("B");
            // True only if the old scene is still active right after the request, which shows that
            // the load was deferred.
            UpdatedAfterRequest = Runtime.ActiveScene.Name == "A";
        }
    }

    [Fact]
    public void BackgroundLoadReportsProgressAndSwitchesLater()
    {
        var rt = new Runtime();
        rt.Scenes.Register("Loading", r => r.CreateObject("Spinner"));
        rt.Scenes.Register("Gameplay", r => r.CreateObject("Car"));
        rt.LoadScene("Loading");
        // The load takes two frames: progress is 0 at the call, 0.9 after the first frame with the
        // old scene still active, and the switch comes in the second.
        var op = rt.LoadSceneAsync("Gameplay");
        Assert.Equal(0f, op.Progress);
        rt.RunFrame(0.02f);
        Assert.Equal("Loading", rt.ActiveScene.Name);
        Assert.Equal(0.9f, op.Progress);
        rt.RunFrame(0.02f);
        Assert.True(op.IsDone);
        Assert.Equal("Gameplay", rt.ActiveScene.Name);
    }

    [Fact]
    public void ReloadBuildsAFreshCopyAndUnknownScenesAreRefused()
    {
        var rt = new Runtime();
        rt.Scenes.Register("A", r => r.CreateObject("Thing").AddComponent<Counter>());
        rt.LoadScene("A");
        var first = rt.FindObjectOfType<Counter>()!;
        rt.ReloadActiveScene();
        var second = rt.FindObjectOfType<Counter>()!;
        Assert.NotSame(first, second);
        Assert.False(first.Exists());
        // A count of one shows that the delegate built a new component which woke once, not that
        // the old one was woken again.
        Assert.Equal(1, second.Awakes);
        Assert.Throws<ArgumentException>(() => rt.LoadScene("Nope"));
    }

    [Fact]
    public void TagsDefaultToUntaggedAndFindSkipsInactiveObjects()
    {
        var rt = new Runtime();
        var a = rt.CreateObject("A");
        Assert.Equal("Untagged", a.Tag);
        a.Tag = "Respawn";
        var b = rt.CreateObject("B");
        b.Tag = "Respawn";
        // B has the same tag but is inactive, so the search returns A alone.
        b.SetActive(false);
        Assert.Equal(new[] { a }, rt.FindObjectsWithTag("Respawn"));
    }
}
