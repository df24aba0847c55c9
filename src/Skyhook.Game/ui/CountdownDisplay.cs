using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.GameFlow;

namespace Skyhook.Game.UI;

/// <summary>
/// The start countdown over the intro: 3, 2 and 1 in its last three seconds, each with the audio
/// manager's voice line and a pop of the number, and "GO!" as the car is released.
/// </summary>
public sealed class CountdownDisplay : Component
{
    public cutSceneManager? CutScenes;
    public Label? Number;
    public float GoSeconds = 0.9f; // s "GO!" stays up

    private static readonly string[] Words = ["GO!", "1", "2", "3"];

    [NonSerialized] private int _shown = -1;   // index into Words, -1 for nothing
    [NonSerialized] private float _sinceChange;
    [NonSerialized] private bool _released;
    [NonSerialized] private Action? _onReleased;

    protected override void Start()
    {
        if (CutScenes is null)
            return;
        _onReleased = OnReleased;
        CutScenes.CutSceneEnded += _onReleased;
        Show(-1);
    }

    protected override void OnDestroy()
    {
        if (CutScenes is not null && _onReleased is not null)
            CutScenes.CutSceneEnded -= _onReleased;
    }

    protected override void Update()
    {
        _sinceChange += Time.UnscaledDeltaTime;
        if (CutScenes is null)
            return;
        if (!_released && CutScenes.IsHolding)
        {
            float left = CutScenes.SecondsToRelease;
            int word = left <= 0f ? -1 : left <= 1f ? 1 : left <= 2f ? 2 : left <= 3f ? 3 : -1;
            if (word != _shown)
            {
                Show(word);
                Voice(word);
            }
        }
        else if (_shown == 0 && _sinceChange > GoSeconds)
            Show(-1);
        Pop();
    }

    private void OnReleased()
    {
        _released = true;
        Show(0);
        Voice(0);
    }

    private void Show(int word)
    {
        _shown = word;
        _sinceChange = 0f;
        string text = word < 0 ? "" : Words[word];
        if (Number is not null)
            Number.Text = text;
    }

    // Each number lands big and settles to its size in a fifth of a second.
    private void Pop()
    {
        float scale = 1f + 0.6f * MathF.Max(0f, 1f - _sinceChange / 0.2f);
        var s = new Vector3(scale, scale, 1f);
        if (Number is not null)
            Number.Node.LocalScale = s;
    }

    private static void Voice(int word)
    {
        if (AudioManager.instance is not { } audio)
            return;
        var source = word switch { 3 => audio.three, 2 => audio.Two, 1 => audio.One, 0 => audio.Go, _ => null };
        AudioManager.Play(source);
    }
}
