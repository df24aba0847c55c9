/*
 * Checks which AudioListener hears the scene when several exist, and that the mix follows a change
 * of listener. The first test reads ActiveListener after switching objects and components on and
 * off; the second records a source through AudioRig and compares the loudness of left and right
 * before and after the switch.
 */
using System.Numerics;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Audio;

public class AudioListenerTests
{
    private static AudioListener Add(Runtime rt, string name) => rt.CreateObject(name).AddComponent<AudioListener>();

    [Fact]
    public void TheMostRecentlyEnabledListenerOnAnActiveObjectIsUsed()
    {
        var rt = new Runtime();
        Assert.Null(rt.Audio.ActiveListener);
        var car = Add(rt, "Car");
        var character = Add(rt, "Character");
        Assert.Same(character, rt.Audio.ActiveListener);

        character.Object.SetActive(false); // the hidden character's listener does not count
        Assert.Same(car, rt.Audio.ActiveListener);

        car.Enabled = false;
        Assert.Null(rt.Audio.ActiveListener);

        // The order decides the outcome: the character comes back first and the car is enabled
        // last, so the car wins.
        character.Object.SetActive(true);
        car.Enabled = true;
        Assert.Same(car, rt.Audio.ActiveListener);
        Assert.True(car.IsCurrent);
        Assert.False(character.IsCurrent);

        rt.Destroy(car.Object);
        rt.FlushDestroys();
        // With the car gone the choice falls back to the character, which had been active all
        // along behind it.
        Assert.Same(character, rt.Audio.ActiveListener);
    }

    [Fact]
    public void PanFollowsTheListenerInUse()
    {
        using var rig = new AudioRig();
        var facingForward = rig.AddListener(Vector3.Zero, 0f, "Forward");
        // Added second, so this listener is the one in use until it is disabled.
        var facingBack = rig.AddListener(Vector3.Zero, 180f, "Back");
        var source = rig.AddSource(AudioRig.Sine(440f), position: new Vector3(5, 0, 0), spatialBlend: 1f);
        source.Play();
        rig.Runtime.RunFrames(5);   // heard facing back: the source is on the left
        facingBack.Enabled = false;
        rig.Runtime.RunFrames(5);   // heard facing forward: on the right
        var (left, right) = rig.Finish();

        Assert.True(facingForward.IsCurrent);
        // Five frames of 0.02 s at 48 kHz are 4800 samples, so the switch falls at sample 4800.
        // The second check starts one 960-sample frame later, at 5760.
        Assert.True(AudioRig.Rms(left.AsSpan(0, 4800)) > 0.05 && AudioRig.Rms(right.AsSpan(0, 4800)) < 0.001);
        // Past the gain ramp of the first block after the switch.
        Assert.True(AudioRig.Rms(right.AsSpan(5760)) > 0.05 && AudioRig.Rms(left.AsSpan(5760)) < 0.001);
    }
}
