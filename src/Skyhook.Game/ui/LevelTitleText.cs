using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.GameFlow;

namespace Skyhook.Game.UI;

/// <summary>Writes the running level's number and name into a label once the gameplay scene has started the level.</summary>
public sealed class LevelTitleText : Component
{
    public Label? Target;

    [NonSerialized] private bool _done;

    protected override void Update()
    {
        if (_done || Target is null || GameManager.instance is not { LevelIndex: >= 0 } game || game.Runtime != Runtime)
            return;
        Target.Text = Text.Format("LEVEL {0}   {1}", game.LevelIndex + 1, game._levels[game.LevelIndex].Name);
        _done = true;
    }
}
