namespace Roamtown.Platform.Rendering;

/// <summary>
/// Picks the largest render scale whose frames fit the budget. It judges windows of frames by their 90th
/// percentile: a window over budget steps the scale down; it steps up only when the larger scale is predicted to
/// fit with room to spare for several windows in a row, and never back to a scale it had to leave twice. So it
/// settles instead of flickering between two scales. Software GL spends most of a frame on pixels: the prediction
/// scales that share with the pixel count.
/// </summary>
public sealed class RenderScaleGovernor
{
    public const int WindowFrames = 60;

    /// <summary>Frames longer than this are loading or first-time work, not a measure of drawing.</summary>
    public const double IgnoreAboveMs = 100.0;

    /// <summary>Good windows in a row before stepping up.</summary>
    public const int WindowsBeforeUp = 3;

    public const int MaxFailuresPerStep = 2;

    private readonly double[] _window = new double[WindowFrames];
    private readonly int[] _failures = new int[RenderQuality.Steps.Length];
    private int _count;
    private int _goodWindows;

    /// <summary>The frame time to hold, in milliseconds (60 fps).</summary>
    public double budgetMs = 1000.0 / 60.0;

    /// <summary>A step up must be predicted to use no more than this share of the budget.</summary>
    public double upHeadroom = 0.8;

    /// <summary>The share of a frame that grows with the pixel count.</summary>
    public double pixelShare = 0.75;

    /// <summary>Index into <see cref="RenderQuality.Steps"/>.</summary>
    public int Level { get; private set; }

    public float Scale => RenderQuality.Steps[Level];

    /// <summary>How many times the scale changed: a measure of settling.</summary>
    public int Changes { get; private set; }

    public void Add(double ms)
    {
        if (!double.IsFinite(ms) || ms <= 0 || ms > IgnoreAboveMs) return;
        _window[_count++] = ms;
        if (_count < WindowFrames) return;
        _count = 0;
        Array.Sort(_window);
        double p90 = _window[(int)(WindowFrames * 0.9)];
        Judge(p90);
    }

    private void Judge(double p90)
    {
        var steps = RenderQuality.Steps;
        if (p90 > budgetMs)
        {
            _goodWindows = 0;
            if (Level >= steps.Length - 1) return;
            _failures[Level]++;
            Level++;
            Changes++;
            return;
        }
        if (Level == 0 || _failures[Level - 1] >= MaxFailuresPerStep) return;
        float ratio = steps[Level - 1] / steps[Level];
        double predicted = p90 * (1.0 - pixelShare + pixelShare * ratio * ratio);
        if (predicted > budgetMs * upHeadroom)
        {
            _goodWindows = 0;
            return;
        }
        if (++_goodWindows < WindowsBeforeUp) return;
        _goodWindows = 0;
        Level--;
        Changes++;
    }
}
