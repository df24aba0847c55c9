/*
 * Runs the benchmark named by the first argument, in any letter case, or all of them in turn when
 * there is none. Arguments after the name go to the benchmark.
 */
using Skyhook.Bench;

// Benchmarks print their figures; run with: dotnet run -c Release --project bench/Skyhook.Bench [-- NAME]
var benches = new Dictionary<string, Action<string[]>>(StringComparer.OrdinalIgnoreCase)
{
    ["frame"] = FrameOverheadBench.Run,
    ["ui"] = UiBench.Run,
    ["audio"] = AudioMixBench.Run,
    ["carsound"] = CarSoundBench.Run,
    ["physics"] = PhysicsStepBench.Run,
    ["render"] = RenderBench.Run,
    ["vehicles"] = VehicleWorkloadBench.Run,
    ["wheels"] = WheelStepBench.Run,
    ["drive"] = TestTrackDriveBench.Run,
    ["gameplay"] = GameplayBench.Run,
    ["ai"] = AiBench.Run,
    ["ai-check"] = AiCheck.Run,
    ["textures"] = TexturePaintBench.Run,
    ["store"] = StoreKillStorm.Run,
    ["damage"] = DamageBench.Run,
};

string[] rest = args.Length > 1 ? args[1..] : [];
// Checked up front because the loop below skips names that don't match, so a mistyped name would
// otherwise run nothing and still exit with 0.
if (args.Length > 0 && !benches.ContainsKey(args[0]))
{
    Console.Error.WriteLine($"Unknown benchmark '{args[0]}'. Known: {string.Join(", ", benches.Keys)}.");
    return 2;
}
foreach (var (name, run) in benches)
{
    if (args.Length > 0 && !string.Equals(args[0], name, StringComparison.OrdinalIgnoreCase))
        continue;
    Console.WriteLine($"== {name} ==");
    run(rest);
}
return 0;
