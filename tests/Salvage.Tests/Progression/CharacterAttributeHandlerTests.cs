/*
 * Tests a handler that copies a character definition onto a unit and its arms renderer. The
 * constructor registers a Zombie and a Brute with different levels, meshes and skins. The Unit
 * helper then builds a unit with blank attributes, attaches the handler and activates it. The
 * tests change the character id or the handler's enabled state and read the results at once,
 * without stepping a frame.
 */
using Implementations.Characters;
using Implementations.Fundamentals;
using Salvage.Platform;
using Salvage.Tests.Attributes;

namespace Salvage.Tests.Progression;

public sealed class CharacterAttributeHandlerTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);
    private readonly CharactersManager _characters;
    /// <summary>
    /// The bodies and skins are distinct instances, and the tests compare by reference, so a mesh
    /// or material from the wrong character is noticed.
    /// </summary>
    private readonly Mesh _zombieBody = Mesh.Capsule(1f, 2f);
    private readonly Mesh _bruteBody = Mesh.Box(new System.Numerics.Vector3(1.5f));
    private readonly Material _zombieSkin = new(Color.Green, "Zombie Skin");
    private readonly Material _bruteSkin = new(Color.Red, "Brute Skin");

    public CharacterAttributeHandlerTests()
    {
        var config = new CharactersConfig();
        config.CharactersData.Add(Definition("Zombie", 1, _zombieBody, _zombieSkin));
        config.CharactersData.Add(Definition("Brute", 4, _bruteBody, _bruteSkin));
        _characters = new CharactersManager(config, null);
    }

    public void Dispose() => _host.Dispose();

    private static CharacterData Definition(string id, int level, Mesh body, Material skin)
    {
        var data = new CharacterData();
        data.AddAttribute<StaticsTag, IdAttribute>(null, new IdAttribute(id));
        data.AddAttribute<CharactersTag, LevelAttribute>(null, new LevelAttribute(level));
        data.AddAttribute<CharactersTag, MeshAttribute>(null, new MeshAttribute(body));
        data.AddAttribute<CharactersTag, MaterialAttribute>(null, new MaterialAttribute(skin));
        data.AddAttribute<CharactersTag, NameAttribute>(null, new NameAttribute(id)); // units here have no name
        return data;
    }

    private (HandledUnit Unit, CharacterAttributeHandler Handler, SkinnedMeshRenderer Arms) Unit(string characterId)
    {
        // Starts inactive so that the handler does not wake until the attributes, the arms
        // reference and the manager are in place. Activation has to stay the last step.
        var root = new SceneObject("Unit", null, active: false);
        var unit = root.AddComponent<HandledUnit>();
        // A null id leaves the character attribute off the unit altogether, which is not the same
        // as an empty id.
        if (characterId != null)
            unit.AddAttribute<CharactersTag, CharacterAttribute>(null, new CharacterAttribute(characterId));
        // Level 0 and the empty mesh and material are the targets for the definition's values. The
        // name attribute is left out on purpose, to see whether the handler would add it.
        unit.AddAttribute<CharactersTag, LevelAttribute>(null, new LevelAttribute(0));
        unit.AddAttribute<CharactersTag, MeshAttribute>(null, new MeshAttribute());
        unit.AddAttribute<CharactersTag, MaterialAttribute>(null, new MaterialAttribute());
        var arms = new SceneObject("Arms", root.Transform).AddComponent<SkinnedMeshRenderer>();
        // The renderer is assigned by field name, so this text must follow a rename in the
        // handler.
        var handler = Authored.AddHandler<CharacterAttributeHandler>(root, unit, ("_armsMeshRenderer", arms));
        handler.Construct(_characters);
        root.SetActive(true);
        return (unit, handler, arms);
    }

    private static int Level(HandledUnit unit) => unit.GetAttribute<CharactersTag, LevelAttribute>().Value;

    [Fact]
    public void The_definition_reaches_the_units_own_attributes_and_the_arms_and_again_on_a_new_id()
    {
        var (unit, _, arms) = Unit("Zombie");

        // Level 1 can only come from the Zombie definition, since the unit started at 0.
        Assert.Equal(1, Level(unit));
        Assert.Same(_zombieBody, unit.GetAttribute<CharactersTag, MeshAttribute>().Value);
        Assert.Same(_zombieBody, arms.SharedMesh);
        Assert.Same(_zombieSkin, arms.SharedMaterial);
        Assert.Null(unit.GetAttribute<CharactersTag, NameAttribute>()); // not added

        // Setting the id is enough to apply the new definition; the handler is not called
        // directly.
        unit.GetAttribute<CharactersTag, CharacterAttribute>().SetValue("Brute");

        Assert.Equal(4, Level(unit));
        Assert.Same(_bruteBody, arms.SharedMesh);
        Assert.Same(_bruteSkin, arms.SharedMaterial);
    }

    [Fact]
    public void A_disabled_handler_stops_following_and_a_unit_without_a_character_is_left_alone()
    {
        var (unit, handler, arms) = Unit("Zombie");
        handler.Enabled = false;

        unit.GetAttribute<CharactersTag, CharacterAttribute>().SetValue("Brute");
        // Besides the id, the unit's own mesh is changed too, so the check on the arms shows that
        // a disabled handler follows neither of them.
        unit.GetAttribute<CharactersTag, MeshAttribute>().SetInstance(new MeshAttribute(_bruteBody));
        Assert.Equal(1, Level(unit));
        Assert.Same(_zombieBody, arms.SharedMesh);

        handler.Enabled = true; // back on: the id set meanwhile applies
        // No further id change is made: enabling alone brings the level from 1 to 4.
        Assert.Equal(4, Level(unit));
        Assert.Same(_bruteSkin, arms.SharedMaterial);

        var (plain, _, plainArms) = Unit(null);
        // The unit keeps its starting level and empty mesh, and the handler copes with the missing
        // character attribute without throwing.
        Assert.Equal(0, Level(plain));
        Assert.Null(plain.GetAttribute<CharactersTag, MeshAttribute>().Value);
        Assert.Null(plainArms.SharedMesh);
    }
}
