using Skyhook.Engine.Core;
using Skyhook.Engine.UI;

namespace Skyhook.Game.UI;

/// <summary>Keeps a drop-shadow label saying what its label says, and scaled like it.</summary>
public sealed class LabelShadow : Component
{
    public Label? Source;
    public Label? Shadow;

    protected override void LateUpdate()
    {
        if (Source is null || Shadow is null)
            return;
        if (!ReferenceEquals(Shadow.Text, Source.Text))
            Shadow.Text = Source.Text;
        if (Shadow.Node.LocalScale != Source.Node.LocalScale)
            Shadow.Node.LocalScale = Source.Node.LocalScale;
    }
}
