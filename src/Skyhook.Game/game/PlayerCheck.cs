using System.Collections;
using System.Numerics;
using Skyhook.Engine.Animation;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Game.Foundation;

namespace Skyhook.Game.GameFlow;

/// <summary>
/// A trigger volume that ends the level. "Win" hands the car to its path follower, which carries
/// it into the helicopter; the hatch closes, the helicopter flies off, and the complete screen
/// pays the reward and unlocks the next level. "Fail" shows the fail screen at once. Either
/// untags the car first, so no trigger of the level reacts to it again.
/// </summary>
public class PlayerCheck : Component
{
    public const string WinName = "Win";
    public const string FailName = "Fail";

    public string _triggerName = "";        // "Win" or "Fail"; anything else leaves the trigger inert
    public SplinePath? SuccessSplinePath;   // the path the car follows after "Win"
    public SceneObject? _Particle;          // effect shown while the helicopter leaves
    public Animator? BackHAtch;             // the rear-hatch animation; enabled to close the hatch
    public SceneObject? HeliDestination;    // where the helicopter flies to
    public SceneObject? HeliCopter;         // the helicopter
    public SceneObject? OutsideCamera;      // camera showing the departing helicopter
    public SceneObject? SuccessCamera;      // camera showing the car entering the helicopter

    // The finish sequence's waits, s of scaled time: 13.5 s from the trigger to the complete screen.
    public const float RideSeconds = 4f;
    public const float HatchDelaySeconds = 0.5f;
    public const float HatchCloseSeconds = 4f;
    public const float FlightSeconds = 5f;
    public const float HeliSpeed = 5f; // units/s toward the destination

    /// <summary>The trigger fired (it fires once per level).</summary>
    public bool Fired { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        var car = LevelTrigger.PlayerOf(other);
        if (car is null)
            return;
        bool win = _triggerName == WinName, fail = _triggerName == FailName;
        if (!win && !fail)
            return;
        End(win, car);
        if (win)
            Win(other, car);
        else
            Fail();
    }

    /// <summary>
    /// The player's car fell out of the world where this "Fail" trigger could not catch it (wide of
    /// the course): the level fails just as if it had fallen in.
    /// </summary>
    public void CatchFall(SceneObject car)
    {
        if (_triggerName != FailName || Fired || !car.Exists() || !car.CompareTag(LevelTrigger.PlayerTag))
            return;
        End(win: false, car);
        Fail();
    }

    private void End(bool win, SceneObject car)
    {
        car.Tag = SceneObject.DefaultTag;
        Fired = true;
        // The run's end is taken before anything moves the car, so a replay compares the pose physics left it in.
        GameManager.instance?.EndRun(win ? RunOutcome.Won : RunOutcome.Failed, car);
    }

    private void Win(Collider other, SceneObject car)
    {
        var follower = other.Object.GetComponentInParent<PathFollower>(includeInactive: true)
            ?? car.GetComponentInParent<PathFollower>(includeInactive: true);
        MakeSolid();
        if (follower is null || !SuccessSplinePath.Exists())
        {
            Log.Error($"[{Name}] PlayerCheck cannot carry the car to the helicopter: {(follower is null ? "the car has no path follower" : "there is no success path")}.");
            return;
        }
        follower.Enabled = true;
        follower.Path = SuccessSplinePath;
        StartPathAtCar(follower);
        follower.Play();
        if (follower.GetComponent<RigidBody>() is { } body)
            body.IsKinematic = true;
        StartSequence(Finishing(follower.Object));
        HideFirstNitroObject();
    }

    private void Fail()
    {
        MakeSolid();
        if (AudioManager.instance is { } audio)
        {
            AudioManager.Play(audio.failAudio);
            AudioManager.Stop(audio.musicSource2);
            AudioManager.Stop(audio.musicSource);
        }
        GameManager.instance?.ShowScreen(GameManager.instance._failUI);
    }

    /// <summary>The timed finish: ride, hatch, lift-off, then the complete screen, the reward and the unlock.</summary>
    public IEnumerator Finishing(SceneObject target)
    {
        yield return Wait.Seconds(RideSeconds);
        var game = GameManager.instance;
        SetActive(SuccessCamera, true);
        if (game?._playerController is { } player && player.Exists())
            player.Object.SetActive(false);
        HideFirstNitroObject();
        yield return Wait.Seconds(HatchDelaySeconds);

        if (BackHAtch.Exists())
            BackHAtch.Enabled = true;
        yield return Wait.Seconds(HatchCloseSeconds);

        SetActive(SuccessCamera, false);
        SetActive(OutsideCamera, true);
        SetActive(_Particle, true);
        if (target.Exists())
            target.SetActive(false);
        if (HeliCopter.Exists() && HeliDestination.Exists())
            Tween.MoveTo(HeliCopter.Node, HeliDestination.Node.Position, HeliSpeed);
        yield return Wait.Seconds(FlightSeconds);

        game = GameManager.instance;
        if (game is not null)
            game.ShowScreen(game._completeUI);
        SetActive(_Particle, false);
        game?.GetReward();
        if (AudioManager.instance is { } audio)
        {
            AudioManager.Play(audio.winAudio);
            AudioManager.Stop(audio.musicSource2);
            AudioManager.Stop(audio.musicSource);
        }
        var store = Runtime.Store;
        int current = store.GetInt(StoredKeys.CurrentLevel);
        if (current == store.GetInt(StoredKeys.UnlockedLevels))
            store.SetInt(StoredKeys.UnlockedLevels, current + 1);
    }

    private void MakeSolid()
    {
        if (GetComponent<BoxCollider>() is { } box)
            box.IsTrigger = false;
    }

    // The path is authored from the middle of the finish lane; starting it where the car is keeps
    // the take-over seamless wherever on the lane the car crossed the line.
    private void StartPathAtCar(PathFollower follower)
    {
        var path = SuccessSplinePath!;
        if (path.Points.Count < 2)
            return;
        path.Points[0] = path.Node.InverseTransformPoint(follower.Node.Position);
    }

    private static void HideFirstNitroObject()
    {
        if (GameManager.instance?.nitroComponents is [{ } first, ..] && first.Exists())
            first.SetActive(false);
    }

    private static void SetActive(SceneObject? o, bool value)
    {
        if (o.Exists())
            o.SetActive(value);
    }
}
