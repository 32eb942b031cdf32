/*
 * Tests HitFlash on a small unit built in code, without a level: a body, a hat under it and a head
 * zone that receives the damage. Damage to the head must swap the materials of both renderers, and
 * after the flash each must have its own list back. The tests compare list instances, not colours,
 * so handing back an equal copy would fail.
 */
using Implementations.Effects;
using Implementations.Gameplay;
using Salvage.Platform;

namespace Salvage.Tests.World;

/// <summary>A unit's hit flash: its renderers glow for a moment after a hit on any zone, then show their own materials again.</summary>
public sealed class HitFlashTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.WithTemporaryData(out _);
    private readonly HitFlash _flash;
    private readonly DamageReceiver _head;
    private readonly MeshRenderer _body, _hat;
    private readonly List<Material> _bodyOwn, _hatOwn;

    public HitFlashTests()
    {
        // The root stays inactive until all its parts and HitFlash are in place, so HitFlash first
        // becomes active on a complete unit.
        var root = new SceneObject("Unit", null, active: false);
        _body = Part(root.Transform, "Body", "#7FA35B", out _bodyOwn);
        _hat = Part(_body.Transform, "Hat", "#303030", out _hatOwn);
        _head = new SceneObject("Head Zone", root.Transform).AddComponent<DamageReceiver>();
        _flash = root.AddComponent<HitFlash>();
        root.SetActive(true);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The list returned through own is the very instance given to the renderer, which is what the
    /// Same checks rely on.
    /// </summary>
    private static MeshRenderer Part(Transform parent, string name, string colour, out List<Material> own)
    {
        var renderer = new SceneObject(name, parent).AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box(System.Numerics.Vector3.One);
        renderer.Materials = own = new List<Material> { new(Color.Parse(colour)) };
        return renderer;
    }

    [Fact]
    public void A_hit_lights_every_renderer_for_a_moment_and_gives_each_its_own_materials_back()
    {
        _head.ReceiveDamage(5f);

        Assert.True(_flash.IsLit);
        foreach (var (renderer, own) in new[] { (_body, _bodyOwn), (_hat, _hatOwn) })
        {
            // While lit, the renderer must hold a different list, with the glow on materials other
            // than the authored ones.
            Assert.NotSame(own, renderer.Materials);
            Assert.NotEqual(Color.Black, renderer.GetMaterial(0).EmissionColor);
            // the authored material itself is not touched: other units share it
            Assert.Equal(Color.Black, own[0].EmissionColor);
        }

        _host.StepMilliseconds(120);

        Assert.False(_flash.IsLit);
        Assert.Same(_bodyOwn, _body.Materials);
        Assert.Same(_hatOwn, _hat.Materials);
    }

    [Fact]
    public void Materials_changed_during_a_flash_stay_and_the_next_flash_uses_them()
    {
        _head.ReceiveDamage(5f);
        // The hat gets new materials while lit. The end of the flash must leave them alone, yet
        // still restore the body, which kept its flash materials.
        var armor = new List<Material> { new(Color.Parse("#8080FF")) };
        _hat.Materials = armor;

        _host.StepMilliseconds(120);
        Assert.Same(armor, _hat.Materials);
        Assert.Same(_bodyOwn, _body.Materials);

        _head.ReceiveDamage(5f);
        // The expected colour is the armor's, moved 45% towards white. A flash still using what it
        // prepared for the first hit would show a tint of the hat's old #303030.
        Assert.Equal(Color.Lerp(Color.Parse("#8080FF"), Color.White, 0.45f), _hat.GetMaterial(0).Color);
        _host.StepMilliseconds(120);
        Assert.Same(armor, _hat.Materials);
    }

    [Fact]
    public void No_damage_no_flash_and_a_unit_put_away_mid_flash_comes_back_unlit()
    {
        // A report of zero damage still reaches the receiver, but must not light the unit.
        _head.ReceiveDamage(0f);
        Assert.False(_flash.IsLit);

        _head.ReceiveDamage(5f);
        // No step runs between the deactivation and the check, so the materials must come back at
        // once, not when the flash time runs out.
        _flash.SceneObject.SetActive(false);
        Assert.Same(_bodyOwn, _body.Materials);
        _flash.SceneObject.SetActive(true);
        Assert.False(_flash.IsLit);
        Assert.Same(_bodyOwn, _body.Materials);
    }
}
