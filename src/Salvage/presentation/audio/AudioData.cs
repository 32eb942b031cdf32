using Implementations.Fundamentals;

namespace Implementations.Audio;

/// <summary>An authored sound entry: one sound or a playlist.</summary>
public abstract class AudioData : AttributableScriptableData
{
}
