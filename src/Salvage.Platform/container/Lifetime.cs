namespace Salvage.Platform.Container;

/// <summary>How many instances of a registered class the container makes.</summary>
public enum Lifetime
{
    /// <summary>One instance for the whole container, created the first time something needs it.</summary>
    Singleton,

    /// <summary>One instance per container scope. The game has only the root scope, so in practice
    /// this behaves like <see cref="Singleton"/>; it is kept apart so registrations say what they mean.</summary>
    Scoped,
}
