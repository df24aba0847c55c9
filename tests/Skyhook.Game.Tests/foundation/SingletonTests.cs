/*
 * Checks which instance of a singleton component wins: the first one stays registered, a later
 * copy loses its component, and a new one may register once the old one is destroyed. The
 * registered instance is held statically for each singleton type, so both test types are forgotten
 * before and after each test, and the tests do not run in parallel with others.
 */
using Skyhook.Engine.Core;
using Skyhook.Game.Foundation;

namespace Skyhook.Game.Tests.Foundation;

[Collection(SharedStateCollection.Name)]
public sealed class SingletonTests : IDisposable
{
    private readonly Runtime _rt = new();

    public SingletonTests()
    {
        Registry.ForgetInstance();
        KeptRegistry.ForgetInstance();
    }

    public void Dispose()
    {
        Registry.ForgetInstance();
        KeptRegistry.ForgetInstance();
    }

    [Fact]
    public void TheSecondInstanceInASceneLosesItsComponentAndTheFirstStaysRegistered()
    {
        _rt.Scenes.Register("Two registries", rt =>
        {
            // The user comes first in the scene but still sees the registry in its creation hook.
            rt.CreateObject("user").AddComponent<RegistryUser>();
            rt.CreateObject("first").AddComponent<Registry>();
            rt.CreateObject("second").AddComponent<Registry>();
        });
        _rt.LoadScene("Two registries");
        // The duplicate's component is checked for absence only after a frame has run.
        _rt.RunFrames(1);

        var first = _rt.ActiveScene.RootObjects.Single(o => o.Name == "first");
        var second = _rt.ActiveScene.RootObjects.Single(o => o.Name == "second");
        var registered = Registry.Instance;
        Assert.True(registered.Exists());
        Assert.Same(first, registered.Object);
        Assert.Equal(1, registered.AwakeSingletonCalls);
        Assert.Null(second.GetComponent<Registry>());
        Assert.True(second.Exists(), "the duplicate's object stays");
        Assert.Same(registered, _rt.FindObjectOfType<RegistryUser>()!.SeenInAwake);
        // Dropping the duplicate is normal and must leave nothing in the log.
        Assert.Empty(_rt.Log.Entries);
    }

    [Fact]
    public void ALaterInstanceTakesOverOnceTheRegisteredOneIsDestroyed()
    {
        var first = _rt.CreateObject("first").AddComponent<Registry>();
        _rt.Destroy(first.Object);
        _rt.RunFrames(1);
        // The destroyed instance no longer counts as existing, which leaves the place open for the
        // next one.
        Assert.False(Registry.Instance.Exists());

        var second = _rt.CreateObject("second").AddComponent<Registry>();
        Assert.Same(second, Registry.Instance);
        Assert.Equal(1, second.AwakeSingletonCalls);
    }

    [Fact]
    public void AKeptInstanceSurvivesASceneLoadAndStillWinsOverTheNextScenesCopy()
    {
        _rt.Scenes.Register("Menu", rt => rt.CreateObject("audio").AddComponent<KeptRegistry>());
        _rt.Scenes.Register("Gameplay", rt => rt.CreateObject("audio").AddComponent<KeptRegistry>());
        _rt.LoadScene("Menu");
        var kept = KeptRegistry.Instance!;

        _rt.LoadScene("Gameplay");
        _rt.RunFrames(1);

        Assert.True(kept.Exists());
        Assert.Same(kept, KeptRegistry.Instance);
        Assert.Same(_rt.PersistentScene, kept.Object.Scene);
        // The kept object has moved to the persistent scene, so the one "audio" left in the active
        // scene is Gameplay's own copy, stripped of its component.
        Assert.Null(_rt.ActiveScene.RootObjects.Single(o => o.Name == "audio").GetComponent<KeptRegistry>());
    }

    private sealed class Registry : Singleton<Registry>
    {
        /// <summary>
        /// Counts the hook's runs, so a test can see that registering calls it exactly once.
        /// </summary>
        public int AwakeSingletonCalls;

        protected override void AwakeSingleton() => AwakeSingletonCalls++;
    }

    private sealed class KeptRegistry : Singleton<KeptRegistry>
    {
        /// <summary>
        /// Set in the constructor so that the flag already holds when the component's creation hook
        /// runs.
        /// </summary>
        public KeptRegistry() => dontDestroyOnLoad = true;
    }

    private sealed class RegistryUser : Component
    {
        public Registry? SeenInAwake;

        protected override void Awake() => SeenInAwake = Registry.Instance;
    }
}
