namespace Implementations.Fundamentals;

/// <summary>A plain attribute set that managers keep as a definition record.</summary>
public abstract class AttributableData : Attributable, IAttributableData
{
}
