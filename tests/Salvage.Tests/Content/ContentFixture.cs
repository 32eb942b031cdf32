/*
 * Gives the content tests a temporary content folder with a library over it, and small classes for
 * the documents to name. The constructor registers this assembly's types, creates the folder and
 * opens the library; a test then writes documents by key and loads or validates them, and Dispose
 * deletes the folder. The classes cover different kinds of member: numbers, lists, structs,
 * references to other components, and dictionaries with several kinds of key.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Content;

/// <summary>A throw-away content folder; documents are written by key.</summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        ContentTypes.RegisterAssembly(typeof(ContentFixture).Assembly);
        Root = Path.Combine(Path.GetTempPath(), "salvage-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Library = new ContentLibrary(Root);
    }

    public string Root { get; }

    public ContentLibrary Library { get; }

    public ContentFixture Write(string key, string json)
    {
        var file = Path.Combine(Root, key.Replace('/', Path.DirectorySeparatorChar) + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        // the library caches what it parsed; drop it so the new text is read
        Library.Clear();
        return this;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
    }
}

// Small classes named in the fixture documents.

public enum Rarity { Common, Rare }

public interface IProbeTag { }

public sealed class StaticProbeTag : IProbeTag
{
    /// <summary>
    /// Tags serve as dictionary keys, so equality goes by class: a new StaticProbeTag finds the
    /// entry made with another instance. The constant hash code follows from that, since equal
    /// objects must share one.
    /// </summary>
    public override bool Equals(object obj) => obj is StaticProbeTag;
    public override int GetHashCode() => 1;
}

public sealed class DynamicProbeTag : IProbeTag
{
    public override bool Equals(object obj) => obj is DynamicProbeTag;
    public override int GetHashCode() => 2;
}

public interface IProbeAttribute { }

public sealed class HealthProbe : IProbeAttribute
{
    public int _value;
    public int _maxValue;
}

public sealed class NameProbe : IProbeAttribute
{
    public string _value;
}

public class ItemDef
{
    private string _id;
    private int _price = 7;
    public Rarity _rarity;
    public Vector4 _tint;
    /// <summary>
    /// Filled by the class itself, unlike _upgrade, which starts as null; that difference decides
    /// whether a document may give null for the member.
    /// </summary>
    public List<IProbeAttribute> _extras = new();
    public ItemDef _upgrade;
    public Dictionary<IProbeTag, List<IProbeAttribute>> _attributes = new();

    public string Id => _id;
    public int Price => _price;
}

public sealed class Walker : Component
{
    public float _speed;
    public Vector3 _offset;
    public Quaternion _facing;
    public Transform _target;
    public Walker _partner;
    public ItemDef _item;
    public Dictionary<IProbeTag, List<IProbeAttribute>> _attributes = new();
    public int[] _steps;

    public float AwakeSpeed = -1;
    /// <summary>
    /// No count is below zero, so a -1 still standing means that Awake has not run.
    /// </summary>
    public int AwakeAttributes = -1;

    protected override void Awake()
    {
        // Takes a copy of the fields as Awake sees them, which tells whether they were set before
        // it ran or only after.
        AwakeSpeed = _speed;
        AwakeAttributes = _attributes.Count;
    }
}

public sealed class LabelProbe : Component
{
    public string _label;
}

public sealed class Holder
{
    public Plain _plain;
    public Dictionary<string, int> _counts;
    public Dictionary<Rarity, float> _weights;
    public Dictionary<Type, string> _byClass;
    public Vector2 _size;
    public double _ratio;
    public bool _flag;
    public long _big;
    public Color _glow;
    public Color _shade;
}

public struct Plain
{
    public int _a;
    public string _b;
}

public sealed class AmbientProbe : Component
{
    public LabelProbe _other;
}
