namespace Implementations.Fundamentals;

/// <summary>
/// Names one attribute list of an attributable. A tag class equals any instance of itself (subclasses
/// included) and hashes by its class name, so every instance of one tag class finds the same list.
/// Tags carry no data: saved, a tag is its "$type" alone.
/// </summary>
public interface ITag
{
}
