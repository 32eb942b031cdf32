using Salvage.Platform;

namespace Implementations.Assets;

/// <summary>
/// A catalogue reference that accepts only templates whose root object carries a T (checked when
/// content loads). The providers instantiate through the plain reference and take the T themselves.
/// </summary>
public class ComponentReference<T> : AssetReference where T : class
{
    public ComponentReference()
    {
    }

    public ComponentReference(string key) : base(key)
    {
    }

    public override string CheckTarget(ContentLibrary library)
    {
        var kind = library.KindOf(Key);
        if (kind == ContentKind.Missing) return $"no template '{Key}' under {library.Root}";
        if (kind != ContentKind.Template) return $"'{Key}' is a {kind.ToString().ToLowerInvariant()}, expected a template with a {typeof(T).Name}";
        return library.CheckReference(Key, typeof(T));
    }
}
