/*
 * Tests that SetActiveByCondition switches its object once, when a token balance reaches a
 * threshold. The constructor builds a real TokensManager and registers that instance in a
 * container, so tokens added by the test reach the condition injected from it. Switched wires up
 * the component and activates it; the theory then raises the balance step by step and watches the
 * affected object.
 */
using Implementations.Conditions;
using Implementations.Frame;
using Implementations.Gameplay;
using Implementations.Tokens;
using Salvage.Platform;
using Salvage.Platform.Container;
using Salvage.Tests.Attributes;

namespace Salvage.Tests.World;

/// <summary>An object switched by a token condition injected from a container holding the tokens manager.</summary>
public sealed class SetActiveByConditionTests : IDisposable
{
    private const string Token = "Star";

    // a folder of its own: no balance saved by another test is read back
    private readonly string _data = Directory.CreateTempSubdirectory("salvage-switch-").FullName;
    private readonly HeadlessHost _host;
    private readonly TokensManager _tokens;
    private readonly IObjectResolver _resolver;

    public SetActiveByConditionTests()
    {
        _host = new HeadlessHost(new EngineOptions { LogToFile = false, DataPath = _data });
        var config = new TokensConfig { TokensDatabaseKey = "tokens" };
        config.Tokens.Add(new Token(Token));
        var database = new DatabaseManager();
        database.Construct(new DatabaseConfig());
        _tokens = new TokensManager();
        // The manager is constructed and initialized before it goes into the container, so
        // whatever is injected later gets a manager that is ready.
        _tokens.Construct(config, database);
        _tokens.Initialize();
        var builder = new ContainerBuilder();
        builder.RegisterInstance(_tokens);
        _resolver = builder.Build();
    }

    public void Dispose()
    {
        // The data folder goes last, after the host that was given it as DataPath has been
        // disposed.
        _resolver.Dispose();
        _host.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// The holder is created inactive and activated last, so the component has its fields and its
    /// injected condition by the time it becomes active. The returned object is the one being
    /// switched, not the holder.
    /// </summary>
    private SceneObject Switched(bool active, bool startsActive, int threshold)
    {
        var affected = new SceneObject("Sign", null, active: startsActive);
        var holder = new SceneObject("Switch", null, active: false);
        var component = holder.AddComponent<SetActiveByCondition>();
        // repeatable, so only the component's own rule keeps it to one switch
        var condition = new ContainTokenCondition(Token, threshold) { IsRepeatable = true };
        Authored.Set(component, "_affectedObject", affected);
        Authored.Set(component, "_active", active);
        Authored.Set(component, "_affectCondition", condition);
        _resolver.InjectSceneObject(holder);
        holder.SetActive(true);
        return affected;
    }

    [Theory]
    // switches to, starts, balance before the injection
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 2)]
    [InlineData(true, false, 5)]
    [InlineData(false, true, 5)]
    public void The_object_switches_once_when_the_condition_is_met(bool active, bool startsActive, int balance)
    {
        // The balance is set before the component exists. With 5 the threshold of 3 is already
        // met, so the object must have switched by the time Switched returns; with 0 or 2 it must
        // still be in its starting state.
        _tokens.RegisterToken(Token, balance);
        var affected = Switched(active, startsActive, threshold: 3);
        if (balance >= 3)
            Assert.Equal(active, affected.ActiveSelf);
        else
        {
            Assert.Equal(startsActive, affected.ActiveSelf);
            // Raises the balance to 2, one short of the threshold: two rounds from 0, none from 2.
            // The single token after the loop makes it 3 and must cause the switch.
            while (_tokens.GetTokenAmount(Token) < 2)
            {
                _tokens.RegisterToken(Token, 1);
                Assert.Equal(startsActive, affected.ActiveSelf);
            }
            _tokens.RegisterToken(Token, 1);
            Assert.Equal(active, affected.ActiveSelf);
        }

        // put back by hand: meeting the condition again leaves it alone
        affected.SetActive(startsActive);
        // Takes the balance from 3 to 7, or from 5 to 9, so the repeatable condition is met again
        // while the object must keep the state set by hand.
        _tokens.RegisterToken(Token, 4);
        Assert.Equal(startsActive, affected.ActiveSelf);
    }
}
