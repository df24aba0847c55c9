using System.Numerics;

namespace Skyhook.Content.AI;

/// <summary>
/// How far a car has come round a looped route line: it follows the car from sample to nearby
/// sample (so a car on a part of the track that passes near another is never taken for being
/// there), counts the laps from a start distance and keeps the lap times.
/// </summary>
public sealed class RaceProgress
{
    private readonly RouteLine _line;
    private readonly float _start;
    private readonly List<double> _lapTimes = new();
    private int _sample = -1;
    private int _wraps;
    private double _lapStarted = double.NaN;

    /// <param name="start">Distance along the line of the start, m.</param>
    public RaceProgress(RouteLine line, float start)
    {
        _line = line;
        _start = start;
    }

    /// <summary>Metres driven since the start line (negative behind it, on the grid).</summary>
    public float Distance { get; private set; }

    /// <summary>Whole laps completed.</summary>
    public int Laps => Distance < 0f ? 0 : (int)(Distance / _line.Length);

    public IReadOnlyList<double> LapTimes => _lapTimes;

    /// <summary>Metres from the car to the line in the ground plane, at its last update.</summary>
    public float Offset { get; private set; }

    /// <summary>Follows the car to <paramref name="position"/> at game time <paramref name="time"/>.</summary>
    public void Update(Vector3 position, double time)
    {
        int n = _line.Count;
        int best = _sample;
        if (_sample < 0)
            best = _line.Nearest(position);
        else
        {
            // The car moves a few metres a step: look a little back and well ahead.
            float bestDistance = float.MaxValue;
            for (int k = -20; k <= 40; k++)
            {
                int i = ((_sample + k) % n + n) % n;
                var p = _line[i];
                float d = (p.X - position.X) * (p.X - position.X) + (p.Z - position.Z) * (p.Z - position.Z);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = i;
                }
            }
            if (best < _sample - n / 2)
                _wraps++;
            else if (best > _sample + n / 2)
                _wraps--;
        }
        _sample = best;
        var q = _line[best];
        Offset = MathF.Sqrt((q.X - position.X) * (q.X - position.X) + (q.Z - position.Z) * (q.Z - position.Z));

        int lapsBefore = Laps;
        bool started = Distance >= 0f;
        Distance = _wraps * _line.Length + best * _line.Spacing - _start;
        if (Distance >= 0f && !started)
            _lapStarted = time;
        else if (Laps > lapsBefore && !double.IsNaN(_lapStarted))
        {
            _lapTimes.Add(time - _lapStarted);
            _lapStarted = time;
        }
    }
}
