/*
 * Lets tests check the order of lifecycle calls by reading one list that several recorders append
 * to. AddRecorder hands the list over through the static NextJournal, which the field initializer
 * of Journal picks up during construction, before Awake can run.
 */
using System.Collections;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Core;

/// <summary>Writes "name:Hook" for every lifecycle call into a shared journal.</summary>
public class HookRecorder : Component
{
    /// <summary>
    /// One slot per thread, so tests running in parallel do not pick up each other's journal.
    /// </summary>
    [ThreadStatic] internal static List<string>? NextJournal;

    public List<string> Journal = NextJournal ?? new();
    public string Label = "";
    public Action<HookRecorder>? OnAwake;
    public Action<HookRecorder>? OnStart;

    /// <summary>
    /// AddRecorder sets Label only after AddComponent returns, so on an active object Awake is
    /// journaled under Name and later hooks under the label.
    /// </summary>
    private string Id => Label.Length > 0 ? Label : Name;

    protected override void Awake() { Journal.Add($"{Id}:Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Journal.Add($"{Id}:OnEnable");
    protected override void Start() { Journal.Add($"{Id}:Start"); OnStart?.Invoke(this); }
    protected override void FixedUpdate() => Journal.Add($"{Id}:FixedUpdate");
    protected override void Update() => Journal.Add($"{Id}:Update");
    protected override void LateUpdate() => Journal.Add($"{Id}:LateUpdate");
    protected override void OnDisable() => Journal.Add($"{Id}:OnDisable");
    protected override void OnDestroy() => Journal.Add($"{Id}:OnDestroy");

    public IEnumerator Forever()
    {
        while (true)
            yield return null;
    }
}

internal static class TestRuntime
{
    public static (Runtime Runtime, List<string> Journal) Create()
    {
        var rt = new Runtime();
        return (rt, new List<string>());
    }

    public static HookRecorder AddRecorder(this SceneObject o, List<string> journal, string? label = null)
    {
        // The journal must be in place before AddComponent, which wakes an active object at once.
        HookRecorder.NextJournal = journal;
        try
        {
            var r = o.AddComponent<HookRecorder>();
            r.Label = label ?? "";
            return r;
        }
        finally
        {
            // Cleared even when AddComponent throws, so a recorder created later without
            // AddRecorder gets a list of its own.
            HookRecorder.NextJournal = null;
        }
    }
}
