/*
 * Covers how ContentLibrary turns JSON documents into objects: templates with nested templates and
 * overrides, data assets that refer to each other, and scenes. Most tests write their documents
 * into the ContentFixture, instantiate or load them by key, and then look at the fields of probe
 * classes such as Walker and LabelProbe. Scene tests also have to connect the library to the
 * host's engine with AssetCatalog.Install before they call LoadScene. xUnit builds a new instance
 * for each test, so documents and host are not shared between them.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Content;

public sealed class TemplateTests : IDisposable
{
    private readonly ContentFixture _content = new();
    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);

    public void Dispose()
    {
        // The host goes first because scene tests connect its engine to the library that belongs
        // to _content.
        _host.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// The walker refers to "head" before that child appears, so references can be resolved only
    /// once the whole tree is known. Position is written as an array and scale as an object, which
    /// covers both ways to write a vector.
    /// </summary>
    private const string Zombie = """
    {
      "name": "Zombie", "layer": 3, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": { "x": 2, "y": 2, "z": 2 },
      "components": [
        { "$type": "Walker", "$id": "walker", "_speed": 2.5, "_target": { "$ref": "head" }, "_steps": [1, 2],
          "_attributes": {
            "StaticProbeTag":  [ { "$type": "HealthProbe", "_value": 100, "_maxValue": 100 } ],
            "DynamicProbeTag": [ { "$type": "HealthProbe", "_value": 80, "_maxValue": 100 }, { "$type": "NameProbe", "_value": "Bob" } ] } }
      ],
      "children": [
        { "name": "Head", "$id": "head", "position": [0, 1.8, 0], "components": [ { "$type": "LabelProbe", "_label": "head" } ] },
        { "name": "Sleeping", "active": false }
      ]
    }
    """;

    [Fact]
    public void A_template_builds_its_tree_with_placement_fields_and_references_seen_by_Awake()
    {
        _content.Write("templates/Zombie", Zombie);
        var parent = new SceneObject("Spawn");
        // The offset makes local and world position differ: local x stays 1 while world x becomes
        // 10 + 1 = 11.
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);

        var zombie = _content.Library.Instantiate("templates/Zombie", parent.Transform);

        Assert.NotNull(zombie);
        Assert.Same(parent.Transform, zombie.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), zombie.Transform.LocalPosition);
        Assert.Equal(new Vector3(11, 2, 3), zombie.Transform.Position);
        // Authored rotation is in degrees. The angle is compared to three decimals, as exact float
        // equality would be too strict.
        Assert.Equal(90f, zombie.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), zombie.Transform.LocalScale);
        Assert.Equal(3, zombie.Layer);
        var walker = zombie.GetComponent<Walker>();
        // Expecting the authored 2.5 here means that fields must be filled in before Awake runs.
        Assert.Equal(2.5f, walker.AwakeSpeed);
        Assert.Equal(2, walker.AwakeAttributes);
        // The id stands on a child object, yet the field receives that child's Transform: the
        // reference is fitted to the type of the field.
        Assert.Same(zombie.Transform.GetChild(0), walker._target);
        Assert.Equal(new[] { 1, 2 }, walker._steps);
        Assert.Equal("head", zombie.Transform.GetChild(0).SceneObject.GetComponent<LabelProbe>()._label);
        Assert.False(zombie.Transform.GetChild(1).SceneObject.ActiveSelf);
        Assert.True(zombie.ActiveInHierarchy);
        // A newly made tag finds the authored list, so tags must match as keys by something other
        // than reference.
        var dynamics = walker._attributes[new DynamicProbeTag()];
        Assert.Equal(80, Assert.IsType<HealthProbe>(dynamics[0])._value);
        Assert.Equal("Bob", Assert.IsType<NameProbe>(dynamics[1])._value);
    }

    [Fact]
    public void Every_copy_owns_its_fields_and_attributes()
    {
        _content.Write("templates/Zombie", Zombie);

        var first = _content.Library.Instantiate("templates/Zombie").GetComponent<Walker>();
        var second = _content.Library.Instantiate("templates/Zombie").GetComponent<Walker>();
        // The four changes reach different depths: a plain field, an object inside a list, a list
        // itself and an element of _steps. A shallow copy would let some of them show up in the
        // second walker.
        first._speed = 9;
        ((HealthProbe)first._attributes[new StaticProbeTag()][0])._value = 1;
        first._attributes[new DynamicProbeTag()].Clear();
        first._steps[0] = 42;

        Assert.Equal(2.5f, second._speed);
        Assert.Equal(100, ((HealthProbe)second._attributes[new StaticProbeTag()][0])._value);
        Assert.Equal(2, second._attributes[new DynamicProbeTag()].Count);
        Assert.Equal(1, second._steps[0]);
        // Made after the changes, so this would also reveal that the first copy had altered data
        // kept for later copies.
        var third = _content.Library.Instantiate("templates/Zombie").GetComponent<Walker>();
        Assert.Equal(100, ((HealthProbe)third._attributes[new StaticProbeTag()][0])._value);
    }

    [Fact]
    public void A_nested_template_takes_the_overrides_of_the_child_that_names_it()
    {
        _content
            .Write("bodies/Humanoid", """
            { "name": "Humanoid", "position": [0, 0, 0], "components": [ { "$type": "Walker", "_speed": 1, "_target": { "$ref": "hand" } } ],
              "children": [ { "name": "Hand", "$id": "hand" } ] }
            """)
            .Write("templates/Zombie", """
            { "components": [ { "$type": "AmbientProbe", "_other": { "$ref": "tag" } } ],
              "children": [
                { "template": "bodies/Humanoid", "$id": "body", "name": "Body", "position": [0, 0.5, 0], "active": false,
                  "components": [ { "$type": "Walker", "_speed": 4 }, { "$type": "LabelProbe", "$id": "tag", "_label": "added" } ],
                  "children": [ { "name": "Extra" } ] },
                { "template": "bodies/Humanoid" }
              ] }
            """);

        var zombie = _content.Library.Instantiate("templates/Zombie");

        var body = zombie.Transform.GetChild(0).SceneObject;
        Assert.Equal("Body", body.Name);
        Assert.Equal(new Vector3(0, 0.5f, 0), body.Transform.LocalPosition);
        Assert.False(body.ActiveSelf);
        // A component of a type the nested template already has is merged into the existing one; a
        // second Walker would make Single fail.
        var walker = Assert.Single(body.Components.OfType<Walker>());
        Assert.Equal(4f, walker._speed);
        // The override sets only _speed, so _target keeps its link, and that link must lead to
        // this body's own Hand.
        Assert.Same(body.Transform.Find("Hand"), walker._target);
        // Children from the nested template come first, and those added by the override follow.
        Assert.Equal(new[] { "Hand", "Extra" }, Enumerable.Range(0, body.Transform.ChildCount).Select(i => body.Transform.GetChild(i).SceneObject.Name));
        // The outer document can refer to an id on a component that an override adds, even though
        // the reference is written before it.
        Assert.Same(body.GetComponent<LabelProbe>(), zombie.GetComponent<AmbientProbe>()._other);
        // The second child names the same template without overrides. Its own name, speed 1 and
        // active state show that the first child's overrides didn't leak into the template.
        var plain = zombie.Transform.GetChild(1).SceneObject;
        Assert.Equal("Humanoid", plain.Name);
        Assert.Equal(1f, plain.GetComponent<Walker>()._speed);
        Assert.True(plain.ActiveInHierarchy);
    }

    [Fact]
    public void Asset_references_resolve_to_one_shared_data_asset()
    {
        _content
            .Write("items/Coin", """{ "$type": "ItemDef", "_id": "coin", "_rarity": "Rare", "_tint": "#FF800080", "_upgrade": { "$asset": "items/Gold" } }""")
            .Write("items/Gold", """{ "$type": "ItemDef", "_id": "gold", "_upgrade": { "$asset": "items/Coin" } }""")
            .Write("templates/Zombie", """{ "components": [ { "$type": "Walker", "_item": { "$asset": "items/Coin" } } ] }""");

        // Coin and Gold refer to each other, so loading must register an asset before following
        // its references, or it would not end.
        var first = _content.Library.Instantiate("templates/Zombie").GetComponent<Walker>();
        var second = _content.Library.Instantiate("templates/Zombie").GetComponent<Walker>();
        var coin = _content.Library.LoadAsset<ItemDef>("items/Coin");

        Assert.Same(coin, first._item);
        Assert.Same(coin, second._item);
        Assert.Equal("coin", coin.Id);
        Assert.Equal(7, coin.Price); // constructor default kept
        Assert.Equal(Rarity.Rare, coin._rarity);
        // The hex digits are read as RGBA with alpha last: FF is 1, 80 is 128 / 255, 00 is 0, and
        // 80 is 128 / 255 again.
        Assert.Equal(new Vector4(1, 128 / 255f, 0, 128 / 255f), coin._tint);
        Assert.Equal("gold", coin._upgrade.Id);
        Assert.Same(coin, coin._upgrade._upgrade); // assets that refer to each other meet the same objects
    }

    [Fact]
    public void Values_of_every_authored_kind_are_read()
    {
        _content.Write("data/Holder", """
        { "$type": "Holder", "_plain": { "_a": 3, "_b": "x" }, "_counts": { "Pistol": 2 }, "_weights": { "Rare": 0.25 },
          "_byClass": { "Walker": "walks" }, "_size": { "x": 1, "y": 2 }, "_ratio": 0.5, "_flag": true, "_big": 5000000000,
          "_glow": "#FF000080", "_shade": [0, 0.5, 1] }
        """);

        var holder = _content.Library.LoadAsset<Holder>("data/Holder");

        Assert.Equal(3, holder._plain._a);
        Assert.Equal("x", holder._plain._b);
        Assert.Equal(2, holder._counts["Pistol"]);
        Assert.Equal(0.25f, holder._weights[Rarity.Rare]);
        // In a dictionary with types as keys, the authored string is resolved to the class with
        // that short name.
        Assert.Equal("walks", holder._byClass[typeof(Walker)]);
        Assert.Equal(new Vector2(1, 2), holder._size);
        Assert.Equal(0.5, holder._ratio);
        Assert.True(holder._flag);
        // Five billion is beyond int.MaxValue (2147483647), so reading it through an int would
        // fail or lose digits.
        Assert.Equal(5_000_000_000L, holder._big);
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), holder._glow);
        // Three array elements leave alpha at 1, while the eight-digit hex form above sets it to
        // 128.
        Assert.Equal(new Color(0, 0.5f, 1, 1), holder._shade);
    }

    [Fact]
    public void A_content_scene_loads_through_the_scene_manager_with_its_settings()
    {
        _content
            .Write("templates/Crate", """{ "components": [ { "$type": "LabelProbe", "_label": "crate" } ] }""")
            .Write("scenes/Level1", """
            { "settings": { "_ambientColor": "#336699" },
              "objects": [
                { "name": "Probe", "components": [ { "$type": "AmbientProbe", "_other": { "$ref": "crate" } } ] },
                { "template": "templates/Crate", "$id": "crate", "position": [4, 0, 0] }
              ] }
            """);
        AssetCatalog.Install(_host.Engine, _content.Library);

        var scene = _host.Scenes.LoadScene("scenes/Level1");

        Assert.Equal(2, scene.RootObjects.Count);
        var crate = scene.RootObjects[1];
        // Neither the scene entry nor the template gives a name, so the last part of the template
        // key is used.
        Assert.Equal("Crate", crate.Name);
        // The reference crosses from one root object to a later one. The id belongs to the object,
        // but the field receives its LabelProbe.
        Assert.Same(crate.GetComponent<LabelProbe>(), scene.RootObjects[0].GetComponent<AmbientProbe>()._other);
        Assert.Equal(Color.FromBytes(0x33, 0x66, 0x99), SceneSettings.Of(scene).AmbientColor);
        // Installing the library makes scene documents known to the scene manager, but a template
        // key must not pass as a scene.
        Assert.False(_host.Scenes.IsKnown("templates/Crate"));
    }

    [Fact]
    public void A_scene_document_cut_short_fails_its_load_with_its_parse_error_not_as_unknown()
    {
        using var log = Log.Capture();
        // The text stops after "Floor" with its brackets still open, so parsing fails before any
        // object can be read.
        _content.Write("scenes/Cut", """{ "objects": [ { "name": "Floor" """);
        AssetCatalog.Install(_host.Engine, _content.Library);

        var error = Assert.Throws<ContentException>(() => _host.Scenes.LoadScene("scenes/Cut"));

        // There is no finished tree to point into, so the path is expected to start at the root
        // "$".
        Assert.StartsWith("scenes/Cut: $", Assert.Single(error.Errors).ToString());
        Assert.Contains("not valid JSON", Assert.Single(log.Errors));
    }

    [Fact]
    public void A_scene_with_errors_fails_its_load_and_logs_them()
    {
        // Capturing has to start before the load, because the load is what writes the error.
        using var log = Log.Capture();
        _content.Write("scenes/Broken", """{ "objects": [ { "components": [ { "$type": "Walkr" } ] } ] }""");
        AssetCatalog.Install(_host.Engine, _content.Library);

        var error = Assert.Throws<ContentException>(() => _host.Scenes.LoadScene("scenes/Broken"));

        // The path leads through both arrays by zero-based index to the "$type" member, which
        // holds a misspelled class name.
        Assert.Equal("scenes/Broken: $.objects[0].components[0].$type: unknown class 'Walkr'", Assert.Single(error.Errors).ToString());
        // log.Errors is a collection, so this text must equal one whole entry rather than be part
        // of one.
        Assert.Contains("scenes/Broken: $.objects[0].components[0].$type: unknown class 'Walkr'", log.Errors);
        // A failed load must leave no half-built scene behind under its name.
        Assert.Null(_host.Scenes.GetSceneByName("scenes/Broken"));
    }

    [Fact]
    public void The_default_content_folder_is_found_by_walking_up()
    {
        // The search starts two levels below "game": neither Debug nor bin holds a content folder,
        // so it has to climb to game, whose "content" is the expected result.
        var start = Path.Combine(_content.Root, "game", "bin", "Debug");
        Directory.CreateDirectory(start);
        Directory.CreateDirectory(Path.Combine(_content.Root, "game", "content"));

        Assert.Equal(Path.Combine(_content.Root, "game", "content"), ContentLibrary.FindDefaultRoot(start));
    }
}
