using System.Collections;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.UI;

namespace Skyhook.Game.UI;

/// <summary>
/// A hint text in the world that fades out and removes its object when something drives into
/// (or out of) the trigger on the same object.
/// </summary>
public class DisappearingText : Component
{
    public Label? Text;                          // the hint
    public float DisappearTime = 3f;             // s the fade lasts
    public DisappearAction Action = DisappearAction.OnEnter;

    [NonSerialized] private Sequence? _fade;

    public bool IsFading => _fade is { IsRunning: true };

    protected override void OnTriggerEnter(Collider other)
    {
        if (Action == DisappearAction.OnEnter)
            StartFade();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Action == DisappearAction.OnExit)
            StartFade();
    }

    private void StartFade()
    {
        if (!IsFading)
            _fade = StartSequence(Fade());
    }

    private IEnumerator Fade()
    {
        float timer = DisappearTime;
        while (timer > 0f)
        {
            timer -= Time.DeltaTime;
            if (Text is not null)
                Text.Color = Text.Color.WithAlpha(MathF.Max(timer / DisappearTime, 0f));
            yield return null;
        }
        Destroy(Object);
    }
}
