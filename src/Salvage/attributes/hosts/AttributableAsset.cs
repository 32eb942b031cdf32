namespace Implementations.Fundamentals;

/// <summary>
/// An authored definition asset that is an attribute set (characters, customizations, upgrades). Shared by
/// every reader and never changed at run time: whoever needs attributes of its own copies them. Its
/// attributes are authored per tag and filled in by the content loader.
/// </summary>
public abstract class AttributableAsset : Attributable
{
}
