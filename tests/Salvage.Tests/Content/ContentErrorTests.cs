/*
 * Feeds broken documents to the content validator and to the run-time library, and checks that
 * each fault comes back as a readable error. A test writes JSON into its own ContentFixture
 * folder, then either calls ContentValidator.ValidateAll on that folder or loads documents through
 * the library. The validator returns errors with a key, a JSON path and a message; the library
 * logs them and returns null, so the tests that load open a log capture first. Classes such as
 * Walker and ItemDef can be named by $type because the fixture's constructor registers them.
 */
using Salvage.Platform;

namespace Salvage.Tests.Content;

public sealed class ContentErrorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each starts with an empty folder
    /// and a library that has read nothing.
    /// </summary>
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// A component without fault. Placed before a broken one it moves the expected index, as in
    /// $.components[1]._sped, which shows that the path counts positions in the list.
    /// </summary>
    private const string GoodMarker = "{ \"$type\": \"LabelProbe\", \"_label\": \"ok\" }";

    // key, document, the JSON path of the one error, a fragment of its message
    public static TheoryData<string, string, string, string> BrokenDocuments => new()
    {
        {
            "templates/Zombie",
            "{ \"children\": [ {}, {}, { \"components\": [ { \"$type\": \"Walkr\", \"_speed\": 2 } ] } ] }",
            "$.children[2].components[0].$type", "unknown class 'Walkr'"
        },
        {
            "templates/Zombie",
            "{ \"components\": [ { \"$type\": \"Walker\", \"_partner\": { \"$ref\": \"unit\" } } ] }",
            "$.components[0]._partner.$ref", "\"$id\": \"unit\""
        },
        {
            "templates/Zombie",
            "{ \"children\": [ {}, {}, { \"components\": [ { \"$type\": \"Walker\", \"_speed\": \"fast\" } ] } ] }",
            "$.children[2].components[0]._speed", "expected a number (float), found the text \"fast\""
        },
        {
            "templates/Zombie",
            "{ \"components\": [ " + GoodMarker + ", { \"$type\": \"Walker\", \"_sped\": 2 } ] }",
            "$.components[1]._sped", "class Walker has no field '_sped'"
        },
        {
            "items/Coin",
            "{ \"$type\": \"ItemDeff\", \"_id\": \"coin\" }",
            "$.$type", "unknown class 'ItemDeff'"
        },
        {
            // a member its class leaves empty may be null, one it always fills may not
            "items/Coin",
            "{ \"$type\": \"ItemDef\", \"_upgrade\": null, \"_extras\": null }",
            "$._extras", "found null (a new ItemDef always holds one"
        },
        {
            "items/Coin",
            "{ \"$type\": \"ItemDef\", \"_extras\": [ { \"$type\": \"NameProbe\" }, null ] }",
            "$._extras[1]", "found null (a list or map holds no empty entries)"
        },
        {
            "items/Coin",
            "{ \"$type\": \"ItemDef\", \"_attributes\": { \"StaticProbeTag\": null } }",
            "$._attributes.StaticProbeTag", "found null (a list or map holds no empty entries)"
        },
        {
            // a text its class always fills (the animator looks the parameter up by it)
            "animations/Condition",
            "{ \"$type\": \"AnimatorCondition\", \"_parameter\": null }",
            "$._parameter", "found null (a new AnimatorCondition always holds one"
        },
        {
            "templates/Zombie",
            "{ \"components\": [ { \"$type\": \"Walker\", \"_speed\": NaN } ] }",
            "$.components[0]._speed", "expected a number (float), found the number NaN, which is not finite as a float"
        },
        {
            // too large for a float, it would be infinite
            "items/Coin",
            "{ \"$type\": \"ItemDef\", \"_tint\": [1, 1e39, 0, 1] }",
            "$._tint", "(Vector4), found a list"
        },
        {
            "items/Coin",
            "{ \"$type\": \"ItemDef\", \"_extras\": [ { \"$type\": \"Twin\" } ] }",
            "$._extras[0].$type", "ambiguous"
        },
        {
            "items/Coin",
            "{ \"$type\": \"ItemDef\", \"_rarity\": \"Epic\" }",
            "$._rarity", "expected one of Common, Rare"
        },
        {
            "items/Coin",
            "{ \"$type\": \"ItemDef\", \"_tint\": \"#12345\" }",
            "$._tint", "expected a colour"
        },
        {
            "items/Coin",
            "{ \"$type\": \"ItemDef\", \"_attributes\": { \"StaticsProbeTag\": [] } }",
            "$._attributes.StaticsProbeTag", "unknown class 'StaticsProbeTag'"
        },
        {
            "items/Coin",
            "{ \"$type\": \"ItemDef\", \"_extras\": [ { \"_value\": 3 } ] }",
            "$._extras[0]", "expected \"$type\""
        },
        {
            "items/Coin",
            "{ \"$type\": \"ItemDef\", \"_upgrade\": { \"$asset\": \"items/Gold\" } }",
            "$._upgrade.$asset", "no data asset 'items/Gold'"
        },
        {
            "templates/Zombie",
            "{ \"components\": [ { \"$type\": \"Walker\", \"_offset\": [1, 2] } ] }",
            "$.components[0]._offset", "expected [x, y, z]"
        },
        {
            "data/Holder",
            "{ \"$type\": \"Holder\", \"_glow\": \"red\" }",
            "$._glow", "expected a colour"
        },
        {
            "templates/Zombie",
            "{ \"layer\": 40 }",
            "$.layer", "expected a layer 0-31"
        },
        {
            "templates/Zombie",
            "{ \"colour\": 1 }",
            "$.colour", "unknown member 'colour' of a scene object"
        },
        {
            "templates/Zombie",
            "{ \"components\": [ { \"$type\": \"ItemDef\" } ] }",
            "$.components[0].$type", "is not a Component"
        },
        {
            "templates/Zombie",
            "{ \"children\": [ { \"template\": \"bodies/None\" } ] }",
            "$.children[0].template", "no template 'bodies/None'"
        },
        {
            "scenes/Level1",
            "{ \"objects\": [ { \"components\": [ { \"$type\": \"Walker\", \"_steps\": [1, 2.5] } ] } ] }",
            "$.objects[0].components[0]._steps[1]", "expected a whole number"
        },
        {
            // collider sizes: too large for any level, below zero
            "templates/Zombie",
            "{ \"components\": [ { \"$type\": \"BoxCollider\", \"_size\": [1, 1, 9.2e18] } ] }",
            "$.components[0]._size", "9.2E+18 is not a size (expected 0 to 10000)"
        },
        {
            "templates/Zombie",
            "{ \"components\": [ { \"$type\": \"BoxCollider\", \"_size\": [1, -2, 1] } ] }",
            "$.components[0]._size", "-2 is not a size"
        },
        {
            "templates/Zombie",
            "{ \"components\": [ { \"$type\": \"SphereCollider\", \"_radius\": -0.5 } ] }",
            "$.components[0]._radius", "-0.5 is not a size"
        },
        {
            "templates/Zombie",
            "{ \"components\": [ { \"$type\": \"CapsuleCollider\", \"_radius\": 0.4, \"_height\": 20000 } ] }",
            "$.components[0]._height", "20000 is not a size"
        },
        {
            "items/Coin",
            "{ \"$type\": \"ItemDef\", \"_price\": 3, }, }",
            "$", "not valid JSON"
        },
    };

    /// <summary>
    /// Each row is one document with one fault. In the first, two empty children stand before the
    /// one holding the misspelt class, so the path must read $.children[2].components[0].$type,
    /// counted from zero. Other rows pin limits: layer 40 is refused because layers run from 0 to
    /// 31, and 1e39 in a colour because it exceeds what a float can hold. The fragment is only a
    /// part of the message, so the wording around it may change.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void A_broken_document_gives_one_error_naming_file_path_and_expectation(string key, string json, string path, string fragment)
    {
        _content.Write(key, json);

        var errors = ContentValidator.ValidateAll(_content.Root);

        // Single also fails on a second error, so one fault must not set off follow-up errors
        // elsewhere in the document.
        var error = Assert.Single(errors);
        Assert.Equal(key, error.Key);
        // The row with the JSON syntax error has $ in place of a path. Where the parser gives up
        // is not pinned, so that row's path is left unchecked.
        if (path != "$") Assert.Equal(path, error.Path);
        Assert.Contains(fragment, error.Message);
        // Uses the reported path, not the expected one, so the layout of key, path and message is
        // checked for the syntax error row too.
        Assert.StartsWith($"{key}: {error.Path}: ", error.ToString());
    }

    [Fact]
    public void Validation_reports_every_error_of_every_document()
    {
        // Two faults in the fields of one object, two in separate components and one document
        // without fault: 2 + 2 + 0 gives the four errors expected. The validator must therefore go
        // on after an error, both within an object and on to the next component.
        _content
            .Write("items/Coin", "{ \"$type\": \"ItemDef\", \"_price\": \"cheap\", \"_rarity\": \"Epic\" }")
            .Write("templates/Zombie", "{ \"components\": [ { \"$type\": \"Walkr\" }, { \"$type\": \"Walker\", \"_target\": { \"$ref\": \"x\" } } ] }")
            .Write("templates/Fine", "{ \"components\": [ " + GoodMarker + " ] }");

        var errors = ContentValidator.ValidateAll(_content.Root).Select(e => e.ToString()).ToArray();

        Assert.Equal(4, errors.Length);
        Assert.Contains(errors, e => e.StartsWith("items/Coin: $._price: "));
        Assert.Contains(errors, e => e.StartsWith("items/Coin: $._rarity: "));
        Assert.Contains(errors, e => e.StartsWith("templates/Zombie: $.components[0].$type: "));
        Assert.Contains(errors, e => e.StartsWith("templates/Zombie: $.components[1]._target.$ref: "));
    }

    [Fact]
    public void A_nested_templates_error_is_reported_under_its_own_document()
    {
        // The broken document is reachable twice, by its own key and as a child of the Zombie, yet
        // the fault must be counted once, with a path that starts at its own root and not at
        // $.children[0].
        _content
            .Write("bodies/Humanoid", "{ \"components\": [ { \"$type\": \"Walker\", \"_speed\": true } ] }")
            .Write("templates/Zombie", "{ \"children\": [ { \"template\": \"bodies/Humanoid\" } ] }");

        var errors = ContentValidator.ValidateAll(_content.Root);

        var error = Assert.Single(errors);
        Assert.Equal("bodies/Humanoid: $.components[0]._speed: expected a number (float), found true", error.ToString());
    }

    [Fact]
    public void A_template_that_contains_itself_is_an_error_not_a_stack_overflow()
    {
        // A holds B and B holds A, so following template references without a check would recurse
        // without end.
        _content
            .Write("templates/A", "{ \"children\": [ { \"template\": \"templates/B\" } ] }")
            .Write("templates/B", "{ \"children\": [ { \"template\": \"templates/A\" } ] }");

        var errors = ContentValidator.ValidateAll(_content.Root);

        // The number of errors is left open, since the circle can be entered from either document;
        // what counts is that each message names it.
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.Contains("contains itself", e.Message));
    }

    [Fact]
    public void Run_time_loading_of_a_bad_document_logs_its_errors_and_returns_null()
    {
        using var host = HeadlessHost.WithTemporaryData(out _);
        using var log = Log.Capture();
        _content
            .Write("templates/Zombie", "{ \"components\": [ { \"$type\": \"Walker\", \"_speed\": \"fast\", \"_partner\": { \"$ref\": \"nobody\" } } ] }")
            .Write("items/Coin", "{ \"$type\": \"ItemDef\", \"_price\": [] }");

        var zombie = _content.Library.Instantiate("templates/Zombie");
        var coin = _content.Library.LoadAsset<ItemDef>("items/Coin");

        Assert.Null(zombie);
        Assert.Null(coin);
        // Two faults in the Zombie (a text as speed, an unknown reference) and one in the Coin (a
        // list as price) make three, so loading reports all of a document's errors and not just
        // the first.
        Assert.Equal(3, log.Errors.Count);
        Assert.Contains("templates/Zombie: $.components[0]._speed: expected a number (float), found the text \"fast\"", log.Errors);
        // A failed template must leave no half-built object behind in the scene.
        Assert.Empty(host.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void A_routine_ended_by_a_template_that_did_not_load_logs_each_error_once_and_no_stack_trace()
    {
        using var host = HeadlessHost.WithTemporaryData(out _);
        using var log = Log.Capture();
        _content.Write("templates/Zombie", "{ \"components\": [ { \"$type\": \"Walkr\" } ] }");
        var catalog = AssetCatalog.Install(host.Engine, _content.Library);

        async Task Spawn() => await catalog.InstantiateAsync("templates/Zombie", null).Task;
        // Forget lets the routine run without anyone waiting for it, so its end shows only in the
        // log; the steps give it frames to run in.
        Spawn().Forget();
        host.Step(3);

        // Comparing the whole list checks three things: the document's own error comes first, the
        // failed load follows, and neither a repeat nor a stack trace is added.
        Assert.Equal(new[] { "templates/Zombie: $.components[0].$type: unknown class 'Walkr'", "'templates/Zombie' did not load" }, log.Errors);
    }

    [Fact]
    public void A_data_asset_asked_for_as_the_wrong_class_is_refused()
    {
        using var log = Log.Capture();
        // The document is valid in itself, so the refusal can only come from the class asked for.
        _content.Write("items/Coin", "{ \"$type\": \"ItemDef\" }");

        Assert.Null(_content.Library.LoadAsset<Holder>("items/Coin"));
        Assert.Contains(log.Errors, e => e.StartsWith("items/Coin: $: 'items/Coin' is a ItemDef, expected a Holder"));
    }

    [Fact]
    public void Documents_parsed_ahead_load_as_before_and_a_broken_one_is_still_reported_when_read()
    {
        using var host = HeadlessHost.WithTemporaryData(out _);
        using var log = Log.Capture();
        // One complete document, one cut off in the middle, and one with a second object after a
        // complete first one. The last would pass with a parser that stops after the first value.
        _content
            .Write("items/Coin", "{ \"$type\": \"ItemDef\" }")
            .Write("items/Broken", "{ \"$type\": \"ItemDef\", ")
            .Write("items/Twice", "{ \"$type\": \"ItemDef\" } { }");

        // the parse runs on the thread pool; an await here would resume on the host's frame loop, which no one steps
        var parsed = _content.Library.ParseAhead();
        // SpinUntil blocks this thread and returns false after 30 seconds, so a parse that hangs
        // fails the test and does not stall the run.
        Assert.True(SpinWait.SpinUntil(() => parsed.IsCompleted, TimeSpan.FromSeconds(30)), "the parse ahead did not finish");

        Assert.NotNull(_content.Library.LoadAsset<ItemDef>("items/Coin"));
        Assert.Null(_content.Library.LoadAsset<ItemDef>("items/Broken"));
        Assert.Null(_content.Library.LoadAsset<ItemDef>("items/Twice"));
        // Two errors for two broken documents: parsing ahead and reading later must not both
        // report the same fault.
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains(log.Errors, e => e.StartsWith("items/Broken: ") && e.Contains("not valid JSON"));
        Assert.Contains(log.Errors, e => e.StartsWith("items/Twice: $: not valid JSON"));
    }
}
