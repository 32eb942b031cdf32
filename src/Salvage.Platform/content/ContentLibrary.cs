using System.Collections.Concurrent;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Salvage.Platform;

/// <summary>
/// The authored documents under one content folder, keyed by their path without extension
/// ("items/Coin", "templates/Zombie", "scenes/Level1"). Data assets are made once and shared by every
/// reader; templates are built afresh from their parsed document on every instantiation, so each copy
/// owns its fields and attributes; scenes are trees of templates-like nodes plus settings.
/// </summary>
public sealed class ContentLibrary
{
    public const string DefaultFolderName = "content";

    private readonly Dictionary<string, JObject> _documents = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<ContentError>> _unreadable = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _prototypes = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> _prototypeKeys = new();
    private readonly List<string> _building = new();
    // documents parsed ahead on another thread (while the window opens), taken over on first use
    private readonly ConcurrentDictionary<string, JObject> _parsedAhead = new(StringComparer.Ordinal);
    private SceneObject _prototypeHolder;

    public ContentLibrary(string root)
    {
        Root = Path.GetFullPath(root ?? throw new ArgumentNullException(nameof(root)));
    }

    public string Root { get; }

    /// <summary>The "content" folder found by walking up from <paramref name="start"/> (the app's folder by default), or null.</summary>
    public static string FindDefaultRoot(string start = null)
    {
        for (var directory = new DirectoryInfo(start ?? AppContext.BaseDirectory); directory != null; directory = directory.Parent)
        {
            var candidate = Path.Combine(directory.FullName, DefaultFolderName);
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// The library the running game reads (the asset catalogue's on the current engine, so the one of
    /// --content when given), else the default folder's, else null. Never the working folder: the game
    /// may be started from anywhere.
    /// </summary>
    public static ContentLibrary Current
    {
        get
        {
            if (Engine.Current?.GetSystem<IAssetCatalog>() is AssetCatalog catalog) return catalog.Library;
            var root = FindDefaultRoot();
            return root != null ? new ContentLibrary(root) : null;
        }
    }

    /// <summary>The PNG of a sprite key ("ui/button" is sprites/ui/button.png under the root).</summary>
    public string SpriteFile(string key) => MediaFile("sprites", key, ".png");

    /// <summary>The PNG of a material texture key (under textures/).</summary>
    public string TextureFile(string key) => MediaFile("textures", key, ".png");

    /// <summary>The WAV of a sound key (under sounds/).</summary>
    public string SoundFile(string key) => MediaFile("sounds", key, ".wav");

    /// <summary>The folder of one kind of media under the root: "sprites", "textures" or "sounds".</summary>
    public string MediaFolder(string kind) => Path.Combine(Root, kind);

    private string MediaFile(string kind, string key, string extension) =>
        Path.Combine(MediaFolder(kind), key.Replace('/', Path.DirectorySeparatorChar) + extension);

    /// <summary>The library of <paramref name="overrideRoot"/> (the --content folder) when given, else of the default folder.</summary>
    public static ContentLibrary Open(string overrideRoot = null)
    {
        var root = overrideRoot ?? FindDefaultRoot()
            ?? throw new DirectoryNotFoundException($"no '{DefaultFolderName}' folder above {AppContext.BaseDirectory}");
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"the content folder '{root}' does not exist");
        return new ContentLibrary(root);
    }

    /// <summary>Every document key under the root, sorted.</summary>
    public IReadOnlyList<string> Keys()
    {
        if (!Directory.Exists(Root)) return Array.Empty<string>();
        var keys = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Root, "*.json", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(Root, file);
            keys.Add(relative.Substring(0, relative.Length - ".json".Length).Replace('\\', '/'));
        }
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    public bool Contains(string key) => !string.IsNullOrEmpty(key) && File.Exists(FileOf(key));

    /// <summary>A document with "$type" at its root is a data asset, one with "objects" or "settings" a scene, any other a template.</summary>
    public ContentKind KindOf(string key)
    {
        var document = Document(key, null);
        if (document == null) return ContentKind.Missing;
        if (document.ContainsKey("$type")) return ContentKind.DataAsset;
        if (document.ContainsKey("objects") || document.ContainsKey("settings")) return ContentKind.Scene;
        return ContentKind.Template;
    }

    /// <summary>Forgets parsed documents and shared assets (a tool reloading edited content).</summary>
    /// <summary>
    /// Parses every document on the thread pool and returns at once: the start of the game reads dozens
    /// of them, and this runs while the window opens. A document the game asks for first is parsed then
    /// as before; one that does not parse is left to that first read, which reports it.
    /// </summary>
    public Task ParseAhead()
    {
        return Task.Run(() =>
        {
            try
            {
                foreach (var key in Keys())
                {
                    if (_parsedAhead.ContainsKey(key)) continue;
                    using var reader = new JsonTextReader(new StringReader(File.ReadAllText(FileOf(key))));
                    try
                    {
                        if (JToken.ReadFrom(reader, DocumentSettings) is JObject document && !reader.Read())
                            _parsedAhead.TryAdd(key, document);
                    }
                    catch (JsonException)
                    {
                        // the first read of the document reports it
                    }
                }
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                // a folder or file that went away: the documents are read when asked for, as without this
            }
        });
    }

    private static readonly JsonLoadSettings DocumentSettings = new() { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error };

    public void Clear()
    {
        _parsedAhead.Clear();
        _documents.Clear();
        _unreadable.Clear();
        _assets.Clear();
        _prototypes.Clear();
        _prototypeKeys.Clear();
    }

    private string FileOf(string key) => Path.Combine(Root, key.Replace('/', Path.DirectorySeparatorChar) + ".json");

    /// <summary>
    /// The parsed JSON of a document, shared and cached: for checks that read what was authored (and where).
    /// Null when there is none or it does not parse (loading the document reports why). Do not change it.
    /// </summary>
    public JObject DocumentJson(string key) => Document(key, null);

    /// <summary>The parsed document, or null with the reason added to <paramref name="errors"/>.</summary>
    internal JObject Document(string key, ContentErrors errors)
    {
        if (string.IsNullOrEmpty(key)) return null;
        if (_documents.TryGetValue(key, out var known)) return known;
        if (_parsedAhead.TryRemove(key, out var ahead)) return _documents[key] = ahead;
        if (_unreadable.TryGetValue(key, out var problems))
        {
            errors?.AddRange(problems);
            return null;
        }
        if (!File.Exists(FileOf(key))) return null;
        problems = new List<ContentError>();
        try
        {
            using var reader = new JsonTextReader(new StringReader(File.ReadAllText(FileOf(key))));
            var token = JToken.ReadFrom(reader, DocumentSettings);
            if (reader.Read() && reader.TokenType != JsonToken.Comment)
                problems.Add(new ContentError(key, "$", "more than one JSON value in the file"));
            else if (token is JObject document)
                return _documents[key] = document;
            else
                problems.Add(new ContentError(key, "$", $"expected an object {{...}} at the top, found {DocumentReader.Describe(token)}"));
        }
        catch (JsonReaderException error)
        {
            var path = string.IsNullOrEmpty(error.Path) ? "$" : "$." + error.Path;
            problems.Add(new ContentError(key, path, $"not valid JSON (line {error.LineNumber}, column {error.LinePosition}): {FirstSentence(error.Message)}"));
        }
        catch (IOException error)
        {
            problems.Add(new ContentError(key, "$", $"cannot be read: {error.Message}"));
        }
        _unreadable[key] = problems;
        errors?.AddRange(problems);
        return null;
    }

    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(". Path", StringComparison.Ordinal);
        return end > 0 ? message.Substring(0, end) : message;
    }

    private void Missing(ContentErrors errors, DocumentReader asking, JToken at, string key, string what)
    {
        var message = $"no {what} '{key}' under {Root}";
        if (asking != null) asking.Error(at, message);
        else errors.Add(key, "$", message);
    }

    // ---------------------------------------------------------------- data assets

    /// <summary>The shared data asset of the key, or null (its errors are logged).</summary>
    public T LoadAsset<T>(string key) where T : class
    {
        var errors = new ContentErrors();
        var asset = LoadAsset(key, typeof(T), errors, null, null) as T;
        errors.LogAll();
        return errors.Count == 0 ? asset : null;
    }

    /// <summary>Loads (once) the data asset of the key as an object of <paramref name="type"/>.</summary>
    public object LoadAsset(string key, Type type, ContentErrors errors) => LoadAsset(key, type, errors, null, null);

    internal object LoadAsset(string key, Type type, ContentErrors errors, DocumentReader asking, JToken at)
    {
        if (_assets.TryGetValue(key, out var known)) return CheckAssetType(known, key, type, errors, asking, at);
        var document = Document(key, errors);
        if (document == null)
        {
            if (!_unreadable.ContainsKey(key)) Missing(errors, asking, at, key, "data asset");
            else asking?.Error(at, $"the data asset '{key}' did not load");
            return null;
        }
        if (!document.TryGetValue("$type", out _))
        {
            var message = $"'{key}' is a {KindOf(key).ToString().ToLowerInvariant()}, expected a data asset";
            if (asking != null) asking.Error(at, message); else errors.Add(key, "$", message);
            return null;
        }
        var before = errors.Count;
        var reader = new DocumentReader(this, key, errors);
        var typeToken = document["$type"]!;
        var declared = ContentTypes.Resolve(typeToken.Type == JTokenType.String ? (string)typeToken : null, out _);
        if (declared != null && !type.IsAssignableFrom(declared))
        {
            var message = $"'{key}' is a {ContentTypes.ShortName(declared)}, expected {DocumentReader.Describe(type)}";
            if (asking != null) asking.Error(at, message); else errors.Add(key, "$", message);
            return null;
        }
        // made and registered before its fields are read, so assets that refer to each other meet the same objects
        object asset = null;
        if (declared != null && !declared.IsAbstract && !declared.IsInterface && !typeof(EngineObject).IsAssignableFrom(declared))
        {
            asset = DocumentReader.Create(declared);
            _assets[key] = asset;
            reader.RegisterId(document, asset);
            reader.FillFields(document, asset, declared);
        }
        else
        {
            reader.ReadObject(document, type);
        }
        reader.ResolveReferences();
        if (errors.Count == before) return asset;
        _assets.Remove(key);
        asking?.Error(at, $"the data asset '{key}' did not load");
        return null;
    }

    private static object CheckAssetType(object asset, string key, Type type, ContentErrors errors, DocumentReader asking, JToken at)
    {
        if (type.IsInstanceOfType(asset)) return asset;
        var message = $"'{key}' is a {ContentTypes.ShortName(asset.GetType())}, expected {DocumentReader.Describe(type)}";
        if (asking != null) asking.Error(at, message); else errors.Add(key, "$", message);
        return null;
    }

    // ---------------------------------------------------------------- templates

    /// <summary>A new copy of the template under <paramref name="parent"/> (its local placement kept), or null (errors logged).</summary>
    public SceneObject Instantiate(string key, Transform parent = null)
    {
        var errors = new ContentErrors();
        var root = Instantiate(key, parent, errors);
        errors.LogAll();
        return root;
    }

    /// <summary>
    /// Builds the template: every object inactive while its components are made and their fields set,
    /// then the root takes its authored active flag, so Awake sees authored values.
    /// </summary>
    public SceneObject Instantiate(string key, Transform parent, ContentErrors errors)
    {
        var before = errors.Count;
        var root = BuildNested(key, parent, errors, null, null, out var active);
        if (root == null) return null;
        if (errors.Count != before)
        {
            EngineObject.Destroy(root);
            return null;
        }
        root.SetActive(active);
        return root;
    }

    /// <summary>The whole tree of a template document, inactive, with its own "$ref"s resolved.</summary>
    internal SceneObject BuildNested(string key, Transform parent, ContentErrors errors, DocumentReader asking, JToken at, out bool active)
    {
        active = true;
        var document = Document(key, errors);
        if (document == null)
        {
            if (!_unreadable.ContainsKey(key)) Missing(errors, asking, at, key, "template");
            else asking?.Error(at, $"the template '{key}' did not load");
            return null;
        }
        var kind = KindOf(key);
        if (kind != ContentKind.Template)
        {
            var message = $"'{key}' is a {kind.ToString().ToLowerInvariant()}, expected a template";
            if (asking != null) asking.Error(at, message); else errors.Add(key, "$", message);
            return null;
        }
        if (_building.Contains(key))
        {
            var message = $"template '{key}' contains itself ({string.Join(" > ", _building)} > {key})";
            if (asking != null) asking.Error(at, message); else errors.Add(key, "$", message);
            return null;
        }
        _building.Add(key);
        try
        {
            var reader = new DocumentReader(this, key, errors);
            var root = reader.BuildNode(document, parent, NameOf(key), out active);
            reader.ResolveReferences();
            return root;
        }
        finally
        {
            _building.RemoveAt(_building.Count - 1);
        }
    }

    private static string NameOf(string key) => key.Substring(key.LastIndexOf('/') + 1);

    /// <summary>
    /// The template's stand-in for fields that hold a template directly (an object contract's template):
    /// built once, kept inactive out of every scene's way, and copied with <see cref="Copy{T}"/>.
    /// </summary>
    internal SceneObject GetPrototype(string key, ContentErrors errors, DocumentReader asking, JToken at)
    {
        if (_prototypes.TryGetValue(key, out var known) && known.Exists()) return known;
        if (!_prototypeHolder.Exists())
        {
            _prototypeHolder = new SceneObject("Content Prototypes", null, active: false);
            Engine.Current?.Scenes.DontDestroyOnLoad(_prototypeHolder);
        }
        var before = errors.Count;
        var root = BuildNested(key, _prototypeHolder.Transform, errors, asking, at, out var active);
        if (root == null) return null;
        if (errors.Count != before)
        {
            EngineObject.Destroy(root);
            return null;
        }
        root.SetActive(active);
        _prototypes[key] = root;
        _prototypeKeys[root.InstanceId] = key;
        return root;
    }

    /// <summary>The template prototype of the key (see <see cref="GetPrototype"/>), or null with errors logged.</summary>
    public SceneObject GetPrototype(string key)
    {
        var errors = new ContentErrors();
        var prototype = GetPrototype(key, errors, null, null);
        errors.LogAll();
        return prototype;
    }

    /// <summary>The template key a prototype object (or a component of it) was built from, or null.</summary>
    public string PrototypeKeyOf(EngineObject original)
    {
        var sceneObject = original as SceneObject ?? (original as Component)?.SceneObject;
        return sceneObject != null && _prototypeKeys.TryGetValue(sceneObject.InstanceId, out var key) ? key : null;
    }

    /// <summary>A fresh copy of a template prototype under <paramref name="parent"/>; for a component, the matching component of the copy.</summary>
    public T Copy<T>(T original, Transform parent) where T : EngineObject
    {
        var key = PrototypeKeyOf(original)
            ?? throw new ArgumentException($"'{original?.Name}' is not a content template, so it cannot be copied", nameof(original));
        var root = Instantiate(key, parent);
        if (root == null) return null;
        if (original is SceneObject) return root as T;
        var component = (Component)(object)original;
        var index = IndexOf(component.SceneObject.Components, component);
        return index < root.Components.Count ? root.Components[index] as T : null;
    }

    private static int IndexOf(IReadOnlyList<Component> components, Component component)
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] == component) return i;
        return -1;
    }

    /// <summary>The component classes on a template's root (a nested template's included), for reference checks.</summary>
    internal bool RootHasComponent(string key, Type type, int depth = 0)
    {
        var document = Document(key, null);
        if (document == null || depth > 16) return false;
        if (document["components"] is JArray components)
            foreach (var component in components)
                if (component is JObject node && node["$type"] is JValue { Type: JTokenType.String } name
                    && ContentTypes.Resolve((string)name, out _) is { } componentType && type.IsAssignableFrom(componentType))
                    return true;
        return document["template"] is JValue { Type: JTokenType.String } nested && RootHasComponent((string)nested, type, depth + 1);
    }

    /// <summary>Why <paramref name="key"/> cannot be a T (a data asset of the class, or a template whose root carries one), or null.</summary>
    public string CheckReference(string key, Type type)
    {
        switch (KindOf(key))
        {
            case ContentKind.Missing:
                return $"no document '{key}' under {Root}";
            case ContentKind.DataAsset:
                var typeToken = Document(key, null)["$type"];
                var declared = typeToken?.Type == JTokenType.String ? ContentTypes.Resolve((string)typeToken, out _) : null;
                return declared == null || type.IsAssignableFrom(declared)
                    ? null // an unresolvable class is reported by the asset's own document
                    : $"'{key}' is a {ContentTypes.ShortName(declared)}, expected {DocumentReader.Describe(type)}";
            case ContentKind.Template:
                return type == typeof(SceneObject) || RootHasComponent(key, type)
                    ? null
                    : $"template '{key}' has no {type.Name} on its root";
            default:
                return $"'{key}' is a scene, expected {DocumentReader.Describe(type)}";
        }
    }

    // ---------------------------------------------------------------- scenes

    /// <summary>
    /// Fills <paramref name="scene"/> (the active scene while this runs) with the roots of a scene document,
    /// each built inactive and activated once all of them are read.
    /// </summary>
    public void BuildScene(string key, Scene scene, ContentErrors errors, Transform parent = null)
    {
        var document = Document(key, errors);
        if (document == null)
        {
            if (!_unreadable.ContainsKey(key)) errors.Add(key, "$", $"no scene '{key}' under {Root}");
            return;
        }
        var before = errors.Count;
        var reader = new DocumentReader(this, key, errors);
        var settings = new SceneSettings();
        var roots = new List<(SceneObject Root, bool Active)>();
        foreach (var property in document.Properties())
        {
            switch (property.Name)
            {
                case "settings":
                    if (property.Value is JObject settingsNode) reader.FillFields(settingsNode, settings, typeof(SceneSettings));
                    else reader.Error(property.Value, $"expected scene settings {{...}}, found {DocumentReader.Describe(property.Value)}");
                    break;
                case "objects":
                    if (property.Value is not JArray objects)
                    {
                        reader.Error(property.Value, $"expected a list of scene objects, found {DocumentReader.Describe(property.Value)}");
                        break;
                    }
                    foreach (var item in objects)
                    {
                        if (item is not JObject node)
                        {
                            reader.Error(item, $"expected a scene object {{...}}, found {DocumentReader.Describe(item)}");
                            continue;
                        }
                        var root = reader.BuildNode(node, parent, "Scene Object", out var active);
                        if (root != null) roots.Add((root, active));
                    }
                    break;
                default:
                    reader.Error(property, $"unknown member '{property.Name}' of a scene (expected settings, objects)");
                    break;
            }
        }
        reader.ResolveReferences();
        if (scene != null) SceneSettings.Set(scene, settings);
        if (errors.Count != before)
        {
            foreach (var (root, _) in roots) EngineObject.Destroy(root);
            return;
        }
        foreach (var (root, active) in roots) root.SetActive(active);
    }

    // ---------------------------------------------------------------- validation

    /// <summary>Loads one document the way the game would, into an inactive holder that is destroyed afterwards.</summary>
    public void Validate(string key, ContentErrors errors)
    {
        var document = Document(key, errors);
        if (document == null) return;
        switch (KindOf(key))
        {
            case ContentKind.DataAsset:
                LoadAsset(key, typeof(object), errors);
                break;
            case ContentKind.Template:
            case ContentKind.Scene:
                var holder = new SceneObject("Content Validation", null, active: false);
                try
                {
                    if (KindOf(key) == ContentKind.Template) BuildNested(key, holder.Transform, errors, null, null, out _);
                    else BuildScene(key, null, errors, holder.Transform);
                }
                finally
                {
                    EngineObject.Destroy(holder);
                }
                break;
        }
    }
}
