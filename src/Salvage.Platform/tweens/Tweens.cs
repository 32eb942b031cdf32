using System.Numerics;

namespace Salvage.Platform;

/// <summary>Tweens that are not tied to a transform: sequences, values through a setter, delayed calls.</summary>
public static class Tweens
{
    internal static TweenSystem System
    {
        get
        {
            TweenSystem system = TweenSystem.Current;
            if (system == null) throw new InvalidOperationException("No tween system is running.");
            return system;
        }
    }

    public static Sequence Sequence() => new Sequence(System.Rent(TweenKind.Sequence));

    /// <summary>Calls back after a delay in seconds (scaled time unless set otherwise).</summary>
    public static Tween DelayedCall(float seconds, Action callback)
    {
        TweenCore core = System.Rent(TweenKind.Callback);
        core.Delay = MathF.Max(0f, seconds);
        core.OnComplete = callback;
        return new Tween(core);
    }

    public static Tween Float(float from, float to, float duration, Action<float> setter)
    {
        TweenCore core = Value(TweenKind.Float, new Vector4(from, 0f, 0f, 0f), new Vector4(to, 0f, 0f, 0f), duration);
        core.FloatSetter = setter;
        return new Tween(core);
    }

    public static Tween Vector3(Vector3 from, Vector3 to, float duration, Action<Vector3> setter)
    {
        TweenCore core = Value(TweenKind.Vector3Value, new Vector4(from, 0f), new Vector4(to, 0f), duration);
        core.Vector3Setter = setter;
        return new Tween(core);
    }

    /// <summary>A colour (red, green, blue, alpha in 0..1) or any four-component value.</summary>
    public static Tween Color(Vector4 from, Vector4 to, float duration, Action<Vector4> setter)
    {
        TweenCore core = Value(TweenKind.Vector4Value, from, to, duration);
        core.Vector4Setter = setter;
        return new Tween(core);
    }

    /// <summary>Ends every tween of the current system.</summary>
    public static void KillAll(bool complete = false) => TweenSystem.Current?.KillAll(complete);

    private static TweenCore Value(TweenKind kind, Vector4 from, Vector4 to, float duration)
    {
        TweenCore core = System.Rent(kind);
        core.From = from;
        core.To = to;
        core.HasFrom = true;
        core.Duration = MathF.Max(0f, duration);
        return core;
    }
}
