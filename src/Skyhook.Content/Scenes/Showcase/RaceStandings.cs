/*
 * Gives each car its own RaceProgress in Start, feeds it the car's position on every fixed step,
 * and turns the results into HUD text once per frame. Cars and _progress are paired by index, so
 * Line and Cars must be set before Start runs, and Cars must keep its length and order afterwards.
 */
using System.Numerics;
using Skyhook.Content.AI;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.Player;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Scenes.Showcase;

/// <summary>
/// Follows every car of a race round the circuit and shows the watched car's lap, place and lap
/// times in the top-right corner of the screen.
/// </summary>
public sealed class RaceStandings : Component
{
    public RouteLine? Line;
    /// <summary>
    /// Read only when Start builds the trackers, so a later change has no effect; Laps is read on
    /// each frame.
    /// </summary>
    public float StartDistance;          // m along the line of the start
    public int Laps = 3;
    public CarController[] Cars = [];

    private RaceProgress[] _progress = [];
    private int[] _order = [];
    private Label? _lap, _place, _times;
    private Image? _panel;
    private string _lapText = "", _placeText = "", _timesText = "";

    /// <summary>The progress of car <paramref name="index"/> of <see cref="Cars"/>.</summary>
    public RaceProgress Progress(int index) => _progress[index];

    protected override void Start()
    {
        if (Line is null)
        {
            // _progress is still empty here, and FixedUpdate would index past its end for an
            // existing car.
            Enabled = false;
            return;
        }
        _progress = Cars.Select(_ => new RaceProgress(Line, StartDistance)).ToArray();
        _order = Enumerable.Range(0, Cars.Length).ToArray();
        var canvas = ShowcaseStage.Canvas(Runtime, "Race HUD");
        // Serves as both anchor and pivot, so negative offsets move a element inward from the top
        // right.
        var corner = new Vector2(1f, 1f);
        _panel = ShowcaseStage.HudPanel(Runtime, canvas, "Standings backing", corner, new Vector2(-16f, -16f), new Vector2(380f, 124f));
        _lap = ShowcaseStage.HudLabel(Runtime, canvas, "Lap", corner, new Vector2(-32f, -24f), new Vector2(600f, 64f), 52f, TextAnchor.UpperRight);
        _place = ShowcaseStage.HudLabel(Runtime, canvas, "Place", corner, new Vector2(-32f, -88f), new Vector2(600f, 56f), 40f, TextAnchor.UpperRight);
        _times = ShowcaseStage.HudLabel(Runtime, canvas, "Lap times", corner, new Vector2(-32f, -146f), new Vector2(600f, 160f), 28f, TextAnchor.UpperRight);
        _times.Color = new Color(1f, 1f, 1f, 0.85f);
    }

    protected override void FixedUpdate()
    {
        double now = Time.GameTime;
        // A car that no longer exists keeps its last distance and still counts in the places and
        // the total.
        for (int i = 0; i < Cars.Length; i++)
            if (Cars[i].Exists())
                _progress[i].Update(Cars[i].Node.Position, now);
    }

    protected override void Update()
    {
        // Gives -1 when the player's car is not in Cars; the labels then keep their last text.
        int watched = Array.IndexOf(Cars, GameController.Instance?.PlayerCar1);
        if (watched < 0 || _lap is null || _place is null || _times is null)
            return;
        var progress = _progress[watched];
        // One plus the cars strictly further on, so equal distances share a place: 900, 850 and
        // 850 m give 1, 2 and 2.
        int place = 1;
        for (int i = 0; i < _progress.Length; i++)
            if (i != watched && _progress[i].Distance > progress.Distance)
                place++;
        int lap = Math.Min(progress.Laps + 1, Laps);
        Show(_lap, ref _lapText, progress.Laps >= Laps ? "Finished" : Text.Format("Lap {0}/{1}", lap, Laps));
        Show(_place, ref _placeText, Text.Format("{0} {1}/{2}", Cars[watched].Object.Name, place, Cars.Length));
        // The car is compared too, since two cars can have equally many laps but different times.
        if (progress.LapTimes.Count != _shownLaps || watched != _shownCar)
        {
            _shownLaps = progress.LapTimes.Count;
            _shownCar = watched;
            Show(_times, ref _timesText, string.Join("\n", progress.LapTimes.Select((t, i) => Text.Format("Lap {0}  {1}", i + 1, LapTime(t)))));
            // Grows by 34 per listed lap: three laps give 124 + 102 = 226.
            if (_panel is not null)
                _panel.RectTransform.SizeDelta = new Vector2(380f, 124f + 34f * progress.LapTimes.Count);
        }
    }

    /// <summary>
    /// -1 matches no count or index, so the first pass fills the list.
    /// </summary>
    private int _shownLaps = -1, _shownCar = -1;

    /// <summary>A lap time as minutes, seconds and tenths (1:12.4).</summary>
    public static string LapTime(double seconds) => Text.Format("{0}:{1:00.0}", (int)(seconds / 60), seconds % 60);

    // Texts change a few times a lap; the label is only touched then.
    private static void Show(Label label, ref string shown, string text)
    {
        if (text == shown)
            return;
        shown = text;
        label.Text = text;
    }
}
