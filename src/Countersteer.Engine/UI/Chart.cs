namespace Countersteer.Engine.UI;

/// <summary>
/// A line chart: two series over a shared x axis, each on its own scale, with shaded spans of x behind them. The
/// samples live in arrays made once: when they fill up, neighbouring samples are merged in pairs and later ones
/// are averaged two at a time, so a chart takes a run of any length without allocating.
/// </summary>
public sealed class Chart : UiElement
{
    private readonly float[] _x;
    private readonly float[] _first;
    private readonly float[] _second;
    private readonly float[] _spanFrom;
    private readonly float[] _spanTo;
    private int _stride = 1;
    private int _pending;
    private float _pendingFirst;
    private float _pendingSecond;

    public Chart() : this(1024, 128) { }

    public Chart(int capacity, int spanCapacity)
    {
        if (capacity < 2 || capacity % 2 != 0) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "an even number of samples, at least 2");
        _x = new float[capacity];
        _first = new float[capacity];
        _second = new float[capacity];
        _spanFrom = new float[spanCapacity];
        _spanTo = new float[spanCapacity];
        BlocksPointer = false;
    }

    public Colour FirstColour = new(0.3f, 0.75f, 1f);
    public Colour SecondColour = new(1f, 0.55f, 0.2f);
    public Colour ShadeColour = new(1f, 0.8f, 0.22f, 0.22f);
    public Colour GridColour = new(1f, 1f, 1f, 0.12f);
    public string FirstLabel = "";
    public string SecondLabel = "";
    public string ShadeLabel = "";
    public string XLabel = "";
    /// <summary>Tops of the two scales; a sample above its scale raises it.</summary>
    public float FirstMax = 1f;
    public float SecondMax = 1f;
    public float LabelSize = 16f;

    public int Capacity => _x.Length;
    public int Count { get; private set; }
    public int SpanCount { get; private set; }
    public ReadOnlySpan<float> X => _x.AsSpan(0, Count);
    public ReadOnlySpan<float> First => _first.AsSpan(0, Count);
    public ReadOnlySpan<float> Second => _second.AsSpan(0, Count);
    public ReadOnlySpan<float> SpanFrom => _spanFrom.AsSpan(0, SpanCount);
    public ReadOnlySpan<float> SpanTo => _spanTo.AsSpan(0, SpanCount);

    /// <summary>The right end of the x axis: the last sample's x, or 0.</summary>
    public float XMax => Count > 0 ? _x[Count - 1] : 0f;

    public void Clear()
    {
        Count = 0;
        SpanCount = 0;
        _stride = 1;
        _pending = 0;
        _pendingFirst = _pendingSecond = 0f;
    }

    /// <summary>Adds a sample; x must not go down.</summary>
    public void Add(float x, float first, float second)
    {
        _pendingFirst += first;
        _pendingSecond += second;
        if (++_pending < _stride) return;
        _x[Count] = x;
        _first[Count] = _pendingFirst / _pending;
        _second[Count] = _pendingSecond / _pending;
        FirstMax = MathF.Max(FirstMax, _first[Count]);
        SecondMax = MathF.Max(SecondMax, _second[Count]);
        Count++;
        _pending = 0;
        _pendingFirst = _pendingSecond = 0f;
        if (Count == _x.Length) Halve();
    }

    /// <summary>Shades the x range from..to; once the spans are used up, a new span widens the last one.</summary>
    public void AddSpan(float from, float to)
    {
        if (SpanCount == _spanFrom.Length)
        {
            _spanTo[SpanCount - 1] = to;
            return;
        }
        _spanFrom[SpanCount] = from;
        _spanTo[SpanCount] = to;
        SpanCount++;
    }

    private void Halve()
    {
        var half = Count / 2;
        for (var i = 0; i < half; i++)
        {
            _x[i] = _x[2 * i + 1];
            _first[i] = (_first[2 * i] + _first[2 * i + 1]) * 0.5f;
            _second[i] = (_second[2 * i] + _second[2 * i + 1]) * 0.5f;
        }
        Count = half;
        _stride *= 2;
    }
}
