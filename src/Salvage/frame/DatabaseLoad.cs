namespace Implementations.Frame;

/// <summary>What <see cref="DatabaseManager.Load{T}"/> found for a key.</summary>
public enum DatabaseLoad
{
    /// <summary>No save: a first start.</summary>
    Missing,

    /// <summary>The save was read whole; the state may still be null for a stored "null".</summary>
    Loaded,

    /// <summary>The save could not be used: it was logged and moved aside (or, failing that, left alone and not written).</summary>
    Unreadable,
}
