namespace Salvage.Platform;

/// <summary>
/// Colours over 0..1 (a particle's or a trail point's life), blended linearly between keys and held
/// flat before the first key and after the last. No keys reads as white.
/// </summary>
public sealed class ColorGradient
{
    private readonly List<GradientKey> _keys = new();

    public ColorGradient() { }

    public ColorGradient(Color start, Color end)
    {
        _keys.Add(new GradientKey(0f, start));
        _keys.Add(new GradientKey(1f, end));
    }

    public ColorGradient(params GradientKey[] keys)
    {
        foreach (var key in keys) AddKey(key.Time, key.Color);
    }

    public int Length => _keys.Count;

    public GradientKey this[int index] => _keys[index];

    /// <summary>Adds a key, keeping the keys in time order.</summary>
    public void AddKey(float time, Color color)
    {
        var index = _keys.Count;
        while (index > 0 && _keys[index - 1].Time > time) index--;
        _keys.Insert(index, new GradientKey(time, color));
    }

    public Color Evaluate(float time)
    {
        var count = _keys.Count;
        if (count == 0) return Color.White;
        if (time <= _keys[0].Time) return _keys[0].Color;
        for (var i = 1; i < count; i++)
        {
            var next = _keys[i];
            if (time > next.Time) continue;
            var previous = _keys[i - 1];
            var span = next.Time - previous.Time;
            return span <= 0f ? next.Color : Color.Lerp(previous.Color, next.Color, (time - previous.Time) / span);
        }
        return _keys[count - 1].Color;
    }
}
