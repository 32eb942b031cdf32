/*
 * Checks the token balances: their starting values, loading and saving, the rules for raising and
 * lowering them, and the exact text that is stored. Most tests start a manager on the game's
 * database, flush the first save, make a change, and then compare balance, events, pending state
 * and file content. Restarting the game or planting a file first lets a test see what a later
 * start makes of stored data.
 */
using Implementations.Tokens;

namespace Salvage.Tests.Economy;

public class TokensTests : IDisposable
{
    private const string Key = "tokens";

    private readonly EconomyGame _game = new();
    private readonly List<string> _events = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Coin starts at 5, Level Started has an entry of 0, and Kill Zombie is listed but has no
    /// entry. The last two both read as 0, yet they differ in the saved text and in what may be
    /// unregistered.
    /// </summary>
    private static TokensConfig Config()
    {
        var config = new TokensConfig { TokensDatabaseKey = Key };
        config.Tokens.Add(new Token("Coin"));
        config.Tokens.Add(new Token("Kill Zombie"));
        config.Tokens.Add(new Token("Level Started"));
        config.DefaultTokensRegister["Coin"] = 5;
        config.DefaultTokensRegister["Level Started"] = 0;
        return config;
    }

    /// <summary>
    /// Subscribes only after Initialize, so the shared event list holds nothing from start-up, just
    /// the changes a test makes.
    /// </summary>
    private TokensManager StartManager(TokensConfig config = null)
    {
        var manager = new TokensManager();
        manager.Construct(config ?? Config(), _game.Database);
        manager.Initialize();
        manager.OnTokenRegistered += (id, amount) => _events.Add($"+ {id} {amount}");
        manager.OnTokenUnregistered += (id, amount) => _events.Add($"- {id} {amount}");
        return manager;
    }

    [Fact]
    public void First_start_takes_the_starting_balances_and_saves_them_once_as_a_plain_object()
    {
        var registered = 0;
        var manager = new TokensManager();
        // Subscribed before Initialize, unlike in StartManager, to show that taking over the
        // defaults raises no event.
        manager.OnTokenRegistered += (_, _) => registered++;
        manager.Construct(Config(), _game.Database);
        manager.Initialize();

        Assert.Equal(5, manager.GetTokenAmount("Coin"));
        Assert.Equal(0, registered);
        _game.SaveNow();
        // Two starting balances lead to a single write.
        Assert.Equal(1, _game.Database.WriteCount);
        Assert.Equal("{\"Coin\":5,\"Level Started\":0}", _game.ReadFile(Key));
    }

    [Fact]
    public void Balances_written_through_the_store_are_read_back_after_a_restart()
    {
        var manager = StartManager();
        manager.RegisterToken("Kill Zombie", 3);
        manager.RegisterToken(new Token("Coin"), 2);
        // Level Started holds 0, so taking 1 removes its entry, and it is absent from the text
        // below. Coin becomes 5 + 2 = 7.
        manager.UnregisterToken("Level Started", 1);
        _game.SaveNow();

        const string saved = "{\"Coin\":7,\"Kill Zombie\":3}";
        Assert.Equal(saved, _game.ReadFile(Key));
        Assert.DoesNotContain("$type", _game.ReadFile(Key));

        _game.Restart();
        var restarted = StartManager();

        Assert.Equal(7, restarted.GetTokenAmount("Coin"));
        Assert.Equal(3, restarted.GetTokenAmount(new Token("Kill Zombie")));
        Assert.Equal(0, restarted.GetTokenAmount("Level Started"));
        Assert.Empty(_game.Log.Errors);
        // Loading saves nothing.
        _game.SaveNow();
        // The restarted game has written nothing, although SaveNow was called, since loading does
        // not mark the balances as changed.
        Assert.Equal(0, _game.Database.WriteCount);
        Assert.Equal(saved, _game.ReadFile(Key));
    }

    [Fact]
    public void Loaded_balances_are_not_filtered_by_the_config_but_can_no_longer_change()
    {
        // A stored id that the config no longer lists keeps its balance of 4, but each change
        // looks the id up in the config first and is dropped without an event.
        _game.WriteFile(Key, "{\"Coin\":2,\"Old Token\":4}");
        var manager = StartManager();

        Assert.Equal(4, manager.GetTokenAmount("Old Token"));
        manager.RegisterToken("Old Token", 1);
        manager.UnregisterAllTokens("Old Token");
        Assert.Equal(4, manager.GetTokenAmount("Old Token"));
        Assert.Empty(_events);
    }

    [Fact]
    public void A_stored_null_leaves_the_balances_empty_without_the_defaults()
    {
        // The text null is a readable save with no balances in it, so the default of 5 coins is
        // not applied and the file stays as it was. Only a missing or unreadable save brings the
        // defaults.
        _game.WriteFile(Key, "null");
        var manager = StartManager();

        Assert.Equal(0, manager.GetTokenAmount("Coin"));
        _game.SaveNow();
        Assert.Equal(0, _game.Database.WriteCount);
        Assert.Equal("null", _game.ReadFile(Key));
    }

    /// <summary>
    /// Three ways to fail: text that breaks off, a value that is not a number, and a list where an
    /// object is expected.
    /// </summary>
    [Theory]
    [InlineData("{\"Coin\":")]
    [InlineData("{\"Coin\":\"many\"}")]
    [InlineData("[1,2]")]
    public void An_unreadable_save_is_moved_aside_logged_and_replaced_by_the_defaults(string stored)
    {
        _game.WriteFile(Key, stored);
        var manager = StartManager();

        Assert.Equal(5, manager.GetTokenAmount("Coin"));
        // The stored text must survive unchanged under the .corrupt name, because the next save
        // writes the defaults to the usual file.
        Assert.Equal(stored, File.ReadAllText(_game.FileOf(Key) + ".corrupt"));
        var error = Assert.Single(_game.Log.Errors);
        Assert.StartsWith("The save 'tokens' cannot be read", error);
        _game.SaveNow();
        Assert.Equal("{\"Coin\":5,\"Level Started\":0}", _game.ReadFile(Key));
    }

    /// <summary>
    /// The last value is the event text. Taking 8 of 5 leaves 0 but still reports 8, the amount
    /// asked, while removing all reports the 5 that were held. Registering -7 gives 5 - 7 = -2, as
    /// only the id is checked.
    /// </summary>
    public static TheoryData<string, Action<TokensManager>, int, string> Changes => new()
    {
        // Balance 5 at the start (the defaults).
        { "more than held removes the entry", m => m.UnregisterToken("Coin", 8), 0, "- Coin 8" },
        { "exactly what is held removes the entry", m => m.UnregisterToken("Coin", 5), 0, "- Coin 5" },
        { "part of it", m => m.UnregisterToken("Coin", 2), 3, "- Coin 2" },
        { "all of it", m => m.UnregisterAllTokens("Coin"), 0, "- Coin 5" },
        { "an increase", m => m.RegisterToken("Coin", 4), 9, "+ Coin 4" },
        { "a negative increase is not checked", m => m.RegisterToken("Coin", -7), -2, "+ Coin -7" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Changes_of_a_held_balance_save_and_raise_the_amount_asked(string name, Action<TokensManager> change, int left, string raised)
    {
        var manager = StartManager();
        // Writes the starting balances first; otherwise the pending check after the change would
        // pass without it.
        _game.SaveNow();

        change(manager);

        Assert.True(left == manager.GetTokenAmount("Coin"), name);
        Assert.Equal(new[] { raised }, _events);
        Assert.True(_game.Database.IsPending(Key), name);
        _game.SaveNow();
        // Unregistering down to 0 removes the entry, while a registered balance is kept whatever
        // its sign, so -2 is still written.
        var expected = left > 0 || raised.StartsWith('+')
            ? "{\"Coin\":" + left + ",\"Level Started\":0}"
            : "{\"Level Started\":0}";
        Assert.Equal(expected, _game.ReadFile(Key));
    }

    [Fact]
    public void Registering_zero_for_a_token_without_balance_stores_an_entry_of_zero()
    {
        var manager = StartManager();
        _game.SaveNow();

        // Registering 0 is not a no-op: it creates an entry, raises the event and saves. The new
        // entry comes last in the text.
        manager.RegisterToken("Kill Zombie", 0);

        Assert.Equal(new[] { "+ Kill Zombie 0" }, _events);
        _game.SaveNow();
        Assert.Equal("{\"Coin\":5,\"Level Started\":0,\"Kill Zombie\":0}", _game.ReadFile(Key));
    }

    /// <summary>
    /// Kill Zombie is a listed token but starts without an entry, so unregistering it is refused
    /// for lack of a balance rather than for its id. The cast on null picks the overload that takes
    /// an id instead of a Token.
    /// </summary>
    public static TheoryData<string, Action<TokensManager>> Refusals => new()
    {
        { "register an unknown id", m => m.RegisterToken("Gem", 3) },
        { "register a null id", m => m.RegisterToken((string)null, 3) },
        { "unregister an unknown id", m => m.UnregisterToken("Gem", 1) },
        { "unregister a token without balance", m => m.UnregisterToken("Kill Zombie", 1) },
        { "unregister all of a token without balance", m => m.UnregisterAllTokens("Kill Zombie") },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refused_changes_change_nothing_save_nothing_and_raise_nothing(string name, Action<TokensManager> change)
    {
        var manager = StartManager();
        _game.SaveNow();

        change(manager);

        Assert.True(_events.Count == 0, name);
        // Holds only because the starting balances were written before the change.
        Assert.False(_game.Database.IsPending(Key), name);
        Assert.Equal(5, manager.GetTokenAmount("Coin"));
        Assert.Equal(0, manager.GetTokenAmount("Gem"));
        Assert.Equal(0, manager.GetTokenAmount("Kill Zombie"));
    }

    [Fact]
    public void Tokens_are_equal_by_id_and_all_hash_alike()
    {
        Assert.Equal(new Token("Coin"), new Token("Coin"));
        Assert.NotEqual(new Token("Coin"), new Token("coin"));
        // Tokens with different ids share one hash code, so in a hashed collection Equals alone
        // tells them apart. Ids compare by case, and a derived token equals its base when the ids
        // match.
        Assert.Equal(new Token("Coin").GetHashCode(), new Token("Kill Zombie").GetHashCode());
        Assert.Equal(new Token("Coin"), new KillToken("Coin"));
        Assert.Null(Config().GetToken("Gem"));
        Assert.True(Config().ContainToken("Kill Zombie"));
    }

    private sealed class KillToken : Token
    {
        public KillToken(string id) : base(id)
        {
        }
    }

    [Fact]
    public void A_token_attribute_takes_over_both_values_and_its_copy_has_no_subscribers()
    {
        var attribute = new TokenAttribute("Coin", 1);
        var changes = 0;
        attribute.OnChanged += _ => changes++;

        // Id and amount change together under one notification. The attribute of another class and
        // the null are ignored, which leaves the count at 1.
        attribute.SetInstance(new TokenAttribute("Kill Zombie", 4));
        attribute.SetInstance(new Implementations.Fundamentals.IntAttribute(9));
        attribute.SetInstance(null);

        Assert.Equal(("Kill Zombie", 4, 1), (attribute.TokenId, attribute.Amount, changes));
        var copy = (TokenAttribute)attribute.CopyInstance();
        Assert.NotSame(attribute, copy);
        // Changing the copy leaves the count at 1, so the subscriber was not carried over.
        copy.SetInstance(new TokenAttribute("Coin", 2));
        Assert.Equal(1, changes);
        Assert.Equal("{\"_tokenId\":\"Kill Zombie\",\"_amount\":4}", Newtonsoft.Json.JsonConvert.SerializeObject(attribute));
    }

    /// <summary>
    /// The ids cover what JSON text has to escape or pass through: quotes, a backslash, control
    /// characters, letters outside ASCII and an empty key.
    /// </summary>
    [Fact]
    public void The_saved_text_is_the_general_serializers_text_for_any_ids_and_amounts()
    {
        // the save is written into a kept buffer; it must be the serializer's text byte for byte
        var ids = new[] { "Coin", "Key \"gold\"", "Gear\\Box", "Ключ ✓", "Tab\tLine\nEnd", "" };
        var config = new TokensConfig { TokensDatabaseKey = Key };
        // Each id has to be listed in the config, or registering it below would be refused and its
        // escaping never tested.
        foreach (var id in ids)
            config.Tokens.Add(new Token(id));
        var manager = new TokensManager();
        manager.Construct(config, _game.Database);
        manager.Initialize();
        Assert.Equal(manager.Serialize(), manager.WriteText().ToString()); // nothing held: {}

        // Includes the largest int and both short and long numbers. The comparison runs after
        // every addition, so text left in the buffer from an earlier, shorter write would show up.
        var amounts = new[] { 1, int.MaxValue, 7, 123456, 2, 40 };
        for (var i = 0; i < ids.Length; i++)
        {
            manager.RegisterToken(ids[i], amounts[i]);
            Assert.Equal(manager.Serialize(), manager.WriteText().ToString());
        }
        // Coin held 1, so 1 + 2147483647 becomes -2147483648, the longest number an int can
        // produce.
        manager.RegisterToken("Coin", int.MaxValue); // wraps round to a negative balance
        manager.UnregisterToken("Ключ ✓", 2);
        Assert.Equal(manager.Serialize(), manager.WriteText().ToString());
        _game.SaveNow();
        // Compares the file as well, so the text is also checked after it has passed through the
        // store.
        Assert.Equal(manager.Serialize(), _game.ReadFile(Key));
    }
}
