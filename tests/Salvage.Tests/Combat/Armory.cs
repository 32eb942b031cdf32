using System.Numerics;
using Implementations.Assets;
using Implementations.Audio;
using Implementations.Fundamentals;
using Implementations.Gameplay;
using Salvage.Platform;
using Salvage.Platform.Container;
using Salvage.Tests.Attributes;

namespace Salvage.Tests.Combat;

/// <summary>
/// The shipped guns and projectiles made through the asset service over the content catalogue, held by
/// a bare owner carrying the player's device and request handlers, on a floor in real physics. Time is
/// stepped in 10 ms frames, so waits of whole milliseconds land exactly. Without an audio config the
/// container has no audio manager, as most test containers: the guns' sound players stay silent.
/// </summary>
internal sealed class Armory : IDisposable
{
    public static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(10);

    public readonly HeadlessHost Host = HeadlessHost.WithTemporaryData(out _);
    public readonly AssetsManager Assets = new();
    public readonly CatalogInstantiateProvider Catalog = new();
    public readonly Player Owner;
    public readonly DeviceAttribute Slot = new();
    public readonly HealthAttribute OwnHealth = Health(100f);
    public readonly Transform Hand;
    private readonly IObjectResolver _resolver;

    /// <param name="audioConfig">the sounds the guns play, with <paramref name="audioDevice"/> as the audio system's device</param>
    public Armory(AudioConfig audioConfig = null, IAudioDevice audioDevice = null)
    {
        if (audioDevice != null)
            Host.Engine.AddSystem(new AudioSystem(audioDevice));
        AssetCatalog.Install(Host.Engine, ContentLibrary.Open());
        var builder = new ContainerBuilder();
        builder.RegisterInstance(Assets);
        if (audioConfig != null)
            new AudioManagerInstaller(audioConfig).Install(builder);
        _resolver = builder.Build();
        Catalog.Construct(_resolver);
        var objects = new ObjectInstantiateProvider();
        objects.Construct(_resolver);
        Assets.Construct(new AssetsService(new IAssetsProvider[] { Catalog, objects }));

        var root = new SceneObject("Shooter", null, active: false);
        Owner = root.AddComponent<Player>();
        Owner.AddAttribute<ParametersTag, DeviceAttribute>(null, Slot);
        Authored.AddHandler<DeviceAttributeHandler>(root, Owner);
        Authored.AddHandler<UseAttributeHandler>(root, Owner);
        Authored.AddHandler<ExtraUseAttributeHandler>(root, Owner);
        Authored.AddHandler<RefreshAttributeHandler>(root, Owner);
        // the shooter's own body: a projectile leaving the muzzle starts inside it
        var body = new SceneObject("Body", root.Transform) { Layer = Layers.Ragdoll };
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        body.AddComponent<Rigidbody>().IsKinematic = true;
        body.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1.6f);
        Owner.AddAttribute<CharactersTag, HealthAttribute>(null, OwnHealth);
        Authored.AddHandler<DamageReceiver>(body, Owner);
        Hand = new SceneObject("Hand", root.Transform).Transform;
        Hand.LocalPosition = new Vector3(0f, 1.2f, 0.2f);
        root.SetActive(true);
    }

    public static HealthAttribute Health(float value)
    {
        var health = new HealthAttribute(value);
        health.SetMaxValue(value);
        return health;
    }

    public void Dispose()
    {
        _resolver.Dispose();
        Host.Dispose();
    }

    /// <summary>A shipped gun made under the owner's hand and taken into its hands, as the player controller does.</summary>
    public T Gun<T>(string name) where T : Device
    {
        var task = Assets.GetAsset<Device>(new CatalogInstantiateContract<Device>(new ComponentReference<Device>($"templates/devices/{name}")), Hand);
        Assert.True(Host.StepUntil(() => task.IsCompleted, 10, Frame), $"templates/devices/{name} was not made");
        var device = Assert.IsType<T>(task.Result);
        device.Transform.SetPositionAndRotation(Hand.Position, Hand.Rotation);
        Slot.SetValue(device);
        return device;
    }

    public void Step(int frames = 1) => Host.Step(frames, Frame);

    public void StepMilliseconds(int milliseconds) => Host.Step(milliseconds / 10, Frame);

    /// <summary>Projectiles of the scene still in flight.</summary>
    public List<Projectile> Flying()
    {
        var found = new List<Projectile>();
        foreach (var root in Host.Scenes.ActiveScene.RootObjects)
            if (root.GetComponent<Projectile>() is { IsMove: true } projectile)
                found.Add(projectile);
        return found;
    }

    /// <summary>A static wall of the given size; with a health, a target whose collider is one hit zone.</summary>
    public SceneObject Block(string name, Vector3 position, Vector3 size, HealthAttribute health = null)
    {
        var obj = new SceneObject(name, null, active: false) { Layer = health == null ? Layers.Wall : Layers.Enemy };
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        if (health != null)
        {
            var unit = obj.AddComponent<Unit>();
            unit.AddAttribute<CharactersTag, HealthAttribute>(null, health);
            Authored.AddHandler<DamageReceiver>(obj, unit);
        }
        obj.SetActive(true);
        return obj;
    }
}
