/*
 * Checks how stored customization choices and character lookups behave over a started game. The
 * constructor authors one slot, "Shelter Floor", with the options Planks and Tiles, and hands both
 * configs to the game's installers. Tests may still add to the configs until they call Start;
 * after that they go through the managers resolved from the game. Choices are followed from the
 * setter to the change event, the saved file and the state after a restart.
 */
using Implementations.Characters;
using Implementations.Customizations;
using Implementations.Frame;
using Implementations.Fundamentals;
using Salvage.Platform.Container;

namespace Salvage.Tests.Progression;

public sealed class CustomizationAndCharacterTests : IDisposable
{
    private const string Key = "Customizations";
    private readonly CustomizationsConfig _config = new() { CustomizationDatabaseKey = Key };
    private readonly CharactersConfig _characters = new();
    private readonly ProgressionGame _game;

    public CustomizationAndCharacterTests()
    {
        var floor = new CustomizationData();
        floor.AddAttribute<StaticsTag, IdAttribute>(null, new IdAttribute("Shelter Floor"));
        // authored as a list: adding a second option through AddAttribute would update the first in place
        floor.Attributes[new StaticsTag()].Add(Option("Planks"));
        floor.Attributes[new StaticsTag()].Add(Option("Tiles"));
        _config.CustomizationsData.Add(floor);
        _config.CustomizationsInitOptions["Shelter Floor"] = "Planks";
        // The function builds new installers around the same two config objects, so characters a
        // test adds to _characters before Start are still found.
        _game = new ProgressionGame(() => new IInstaller[]
        {
            new CustomizationsManagerInstaller(_config),
            new CharactersManagerInstaller(_characters),
        });
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Resolved at each use, so a call after Restart asks the game again instead of holding on to
    /// an earlier manager.
    /// </summary>
    private CustomizationsManager Manager => _game.Resolve<CustomizationsManager>();

    private static CustomizationOptionData Option(string id)
    {
        var option = new CustomizationOptionData();
        option.AddAttribute<StaticsTag, IdAttribute>(null, new IdAttribute(id));
        return option;
    }

    [Fact]
    public void The_first_choices_are_stored_once_and_a_choice_is_announced_stored_and_read_back()
    {
        _game.Start();
        Assert.Equal("Planks", Manager.GetCustomizationOptionData("Shelter Floor").Id);
        // Nothing has been chosen yet, so this entry comes from CustomizationsInitOptions.
        Assert.Equal("{\"$type\":\"System.Collections.Generic.Dictionary`2[[System.String, System.Private.CoreLib],[System.String, System.Private.CoreLib]], System.Private.CoreLib\",\"Shelter Floor\":\"Planks\"}",
            _game.ReadFileAfterSave(Key));
        var changes = new List<string>();
        // Subscribed after Start, so the initial Planks choice is not in the list; only the change
        // to Tiles may appear.
        Manager.OnCustomizationOptionChanged += (slot, option) => changes.Add(slot + " -> " + option);

        Manager.SetCustomizationOption("Shelter Floor", "Tiles");
        _game.Restart();

        Assert.Equal(new[] { "Shelter Floor -> Tiles" }, changes);
        Assert.Equal("Tiles", Manager.GetCustomizationOptionData("Shelter Floor").Id);
        // shared, never copied: options stand for themselves as attributes
        var option = Manager.GetCustomizationOptionData("Shelter Floor");
        Assert.Same(option, option.CopyInstance());
    }

    [Fact]
    public void An_option_the_slot_does_not_define_is_stored_but_gives_no_option()
    {
        _game.Start();
        Manager.SetCustomizationOption("Shelter Floor", "Marble");
        Assert.Null(Manager.GetCustomizationOptionData("Shelter Floor"));
        Assert.Null(Manager.GetCustomizationOptionData("Unknown Slot"));

        _game.Restart();
        // The id lookup returns the stored text even where the data lookup gives null, and the
        // restart does not put the initial Planks back over it.
        Assert.Equal("Marble", Manager.GetCustomizationOptionId("Shelter Floor"));
    }

    [Fact]
    public void Characters_are_found_by_id_and_a_character_attribute_announces_only_real_changes()
    {
        var zombie = new CharacterData();
        zombie.AddAttribute<StaticsTag, IdAttribute>(null, new IdAttribute("Zombie"));
        _characters.CharactersData.Add(zombie);
        _characters.CharactersData.Add(new CharacterData()); // no id: skipped
        _game.Start();
        var manager = _game.Resolve<CharactersManager>();
        Assert.Same(zombie, manager.GetCharacterData("Zombie"));
        // An empty id must not match the character that was added without one.
        Assert.Null(manager.GetCharacterData(""));
        Assert.Null(manager.GetCharacterData("Ghost"));

        var attribute = new CharacterAttribute();
        var values = new List<string>();
        attribute.OnValueChanged += values.Add;
        attribute.UpdateValue("Zombie");
        // Repeats the current value, so it must raise nothing; the two entries expected below come
        // from UpdateValue and SetInstance.
        attribute.SetValue("Zombie");
        // Copied before the change to Brute, so it must still hold Zombie afterwards.
        var copy = (CharacterAttribute)attribute.CopyInstance();
        attribute.SetInstance(new CharacterAttribute("Brute"));

        Assert.Equal(new[] { "Zombie", "Brute" }, values);
        Assert.Equal("Zombie", copy.Value);
        // the characters store nothing: the customizations' file is the only save in the folder
        _game.SaveNow();
        // Only the file names are compared, because the data folder's path is not known in
        // advance.
        var saves = Directory.GetFiles(_game.DataPath, "*" + DatabaseManager.Extension).Select(Path.GetFileName);
        Assert.Equal(new[] { Key + DatabaseManager.Extension }, saves);
    }
}
