using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.Foundation;

namespace Skyhook.Game.UI;

/// <summary>
/// Frames per second, measured over periods of <see cref="UpdateTime"/>. It counts real time,
/// so a pause (time scale 0) neither freezes the readout nor makes it show an absurd number when
/// the game goes on.
/// </summary>
public class FPSCounter : Component
{
    public float UpdateTime = 0.3f;  // s, measuring period

    public Label? Text;              // found on the same object before the first frame
    public int FpsCount;             // frames counted in the current period
    public float Timer;              // s measured in the current period

    protected override void Start() => Text ??= GetComponent<Label>();

    protected override void LateUpdate()
    {
        Timer += Time.UnscaledDeltaTime;
        FpsCount++;
        if (Timer < UpdateTime)
            return;
        if (Text is not null)
            Text.Text = NumberText.Of((FpsCount / Timer).ToInt());
        FpsCount = 0;
        Timer = 0f;
    }
}
