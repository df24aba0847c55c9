using Skyhook.Engine.Core;

namespace Skyhook.Game.Vehicle;

/// <summary>
/// The rules of the car's engine, as plain functions of their inputs: engine speed and load,
/// the rev limiter, the start sequence, turbo, boost, speed limit and the torque factor.
/// </summary>
public static class EngineMath
{
    /// <summary>Above this accelerator value the engine revs up at the fast rate.</summary>
    public const float FastRevAcceleratorThreshold = 0.1f;

    /// <summary>Engine load is full when the target lies this many rpm above the engine speed.</summary>
    public const float FullLoadRpmGap = 300f;

    /// <summary>With the engine off, an accelerator above this starts it.</summary>
    public const float StartEngineAcceleratorThreshold = 0.5f;

    /// <summary>Below this accelerator value the turbo spools down.</summary>
    public const float TurboAcceleratorThreshold = 0.2f;

    /// <summary>Moves <paramref name="value"/> toward <paramref name="target"/> by the fraction clamp01(rate × dt).</summary>
    public static float Smooth(float value, float target, float rate, float dt) =>
        value + (target - value) * Clamp01(rate * dt);

    /// <summary>
    /// The speed the engine heads for, clamped to idle..max. In gear with the wheels turning the way
    /// the gear drives them (or with the handbrake held) it follows the wheels through the ratio;
    /// in neutral, or with the wheels turning against the gear, it revs freely with the accelerator.
    /// A car without a reverse gear idles in reverse.
    /// </summary>
    public static float TargetRpm(float wheelRpm, int gear, float gearRatio, bool hasRGear, bool inHandBrake,
        float engineRpm, float acceleration, float minRpm, float maxRpm)
    {
        float target;
        if (!hasRGear && gear == -1)
            target = 0f;
        else if (wheelRpm * gear > 0f || inHandBrake)
            target = MathF.Abs(wheelRpm) * MathF.Abs(gearRatio);
        else
            target = (engineRpm + 1000f) * acceleration;
        return Math.Clamp(target, minRpm, MathF.Max(minRpm, maxRpm));
    }

    /// <summary>The rate at which the engine speed follows its target: fast only while revving up on the accelerator.</summary>
    public static float FollowRate(float acceleration, float targetRpm, float engineRpm, float fastRate, float slowRate) =>
        MathF.Abs(acceleration) > FastRevAcceleratorThreshold && targetRpm > engineRpm ? fastRate : slowRate;

    /// <summary>How hard the engine pulls toward a higher speed, -1..1, scaled by the accelerator.</summary>
    public static float EngineLoad(float targetRpm, float engineRpm, float acceleration) =>
        Math.Clamp(targetRpm - engineRpm, -FullLoadRpmGap, FullLoadRpmGap) / FullLoadRpmGap * acceleration;

    /// <summary>True when the engine speed has reached the rev limiter.</summary>
    public static bool ReachesCutOff(float engineRpm, float cutOffRpm) => engineRpm >= cutOffRpm;

    /// <summary>
    /// One step of a limiter cut in progress: while time is left the engine speed is pulled toward
    /// <paramref name="targetCutOffRpm"/> at <paramref name="fastRate"/>; when it has run out the
    /// speed is set to the target and the cut ends.
    /// </summary>
    public static void CutOffStep(ref float engineRpm, ref float cutOffTimer, ref bool inCutOff,
        float targetCutOffRpm, float fastRate, float dt)
    {
        if (cutOffTimer > 0f)
        {
            cutOffTimer -= dt;
            engineRpm = Smooth(engineRpm, targetCutOffRpm, fastRate, dt);
        }
        else
        {
            engineRpm = targetCutOffRpm;
            inCutOff = false;
        }
    }

    /// <summary>Engine speed during the start sequence: it rises with the square of the elapsed share of the delay.</summary>
    public static float StartSequenceRpm(float timer, float delay, float minRpm)
    {
        float q = delay > 0f ? Clamp01(timer / delay) : 0f;
        return minRpm * q * q;
    }

    /// <summary>
    /// One step of the turbo's boost pressure. It heads for the engine's share of the cut-off speed
    /// while on the accelerator and not shifting, otherwise for 0; it spools up faster at high engine
    /// speed and down at a fixed rate.
    /// </summary>
    public static float TurboStep(float currentTurbo, float engineRpm, float cutOffRpm, bool inChangeGear,
        float acceleration, float increaseSpeed, float decreaseSpeed, float dt)
    {
        float p = cutOffRpm > 0f ? Clamp01(engineRpm / cutOffRpm) : 0f;
        float target = inChangeGear || acceleration < TurboAcceleratorThreshold ? 0f : p;
        float rate = target > currentTurbo ? p * increaseSpeed : decreaseSpeed;
        return Smooth(currentTurbo, target, rate, dt);
    }

    /// <summary>Whether the car boosts this step.</summary>
    public static bool InBoost(bool enableBoost, ICarControl? control, float boostAmount, bool blockControl) =>
        enableBoost && control is not null && control.Boost && boostAmount > 0f && !blockControl;

    /// <summary>The boost reserve after one step of boosting; it never goes below 0.</summary>
    public static float DrainBoost(float boostAmount, float dt) => MathF.Max(0f, boostAmount - dt);

    /// <summary>
    /// Torque share allowed by a speed limit: 1 without a limit; with one, 1 up to half the limit,
    /// falling linearly to 0 at the limit and 0 above it.
    /// </summary>
    public static float SpeedLimitFactor(float speed, float speedLimit)
    {
        if (speedLimit <= 0f)
            return 1f;
        float half = speedLimit * 0.5f;
        return Clamp01((speedLimit - speed) / half);
    }

    /// <summary>
    /// The torque factor of one step: the curve value, raised by turbo and boost, cut by traction
    /// control (only while it is on) and by the speed limit.
    /// </summary>
    public static float TorqueFactor(float curveValue, float currentTurbo, float turboAdditionalTorque,
        bool inBoost, float boostAdditionalPower, bool tcsOn, float tcsMultiplayer, float speedLimitFactor)
    {
        float t = 1f + currentTurbo * turboAdditionalTorque;
        float b = inBoost ? 1f + boostAdditionalPower : 1f;
        float m = tcsOn ? tcsMultiplayer : 1f;
        return curveValue * t * b * m * speedLimitFactor;
    }

    /// <summary>
    /// A chance that comes true with <paramref name="probability"/>: the draw lies in [0, 1), so 0
    /// never happens and 1 always does.
    /// </summary>
    public static bool Chance(float probability, RandomSource random) => probability > random.Value;

    private static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;
}
