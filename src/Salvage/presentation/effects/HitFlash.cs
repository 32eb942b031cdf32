using System.Numerics;
using Implementations.Gameplay;
using Salvage.Platform;

namespace Implementations.Effects;

/// <summary>
/// Lights a unit up for a moment when one of its hit zones takes damage: every renderer below the object
/// is given flash copies of its materials (paler, glowing) for <c>_duration</c> seconds, then its own list
/// back. Each renderer's flash list is made once and made again only when its materials change (armor,
/// customizations), so a hit allocates nothing; materials set by someone else during a flash are kept.
/// </summary>
public class HitFlash : Component
{
    // Authored.
    protected float _duration = 0.08f;
    protected Color _flashColor = new(0.9f, 0.9f, 0.9f);
    protected float _whiten = 0.45f;

    private readonly List<DamageReceiver> _receivers = new(2);
    private readonly List<Renderer> _renderers = new(16);
    private readonly Dictionary<Renderer, (List<Material> Own, List<Material> Flash)> _lists = new();
    private readonly Dictionary<Material, Material> _flashOf = new();
    private readonly Action<float, Vector3, Vector3> _damageReceived;
    private float _left;
    private bool _lit;

    public HitFlash()
    {
        _damageReceived = DamageReceivedHandler;
    }

    /// <summary>True while the flash is showing.</summary>
    public bool IsLit => _lit;

    protected override void OnEnable()
    {
        SceneObject.GetComponentsInChildren(_receivers, includeInactive: true);
        for (var i = 0; i < _receivers.Count; i++)
            _receivers[i].OnDamageReceive += _damageReceived;
    }

    protected override void OnDisable()
    {
        for (var i = 0; i < _receivers.Count; i++)
            if (_receivers[i].Exists())
                _receivers[i].OnDamageReceive -= _damageReceived;
        _receivers.Clear();
        Restore();
    }

    protected override void Update()
    {
        if (!_lit)
            return;
        _left -= Time.DeltaTime;
        if (_left <= 0f)
            Restore();
    }

    /// <summary>Shows the flash now (or keeps it showing for the full duration again).</summary>
    public void Flash()
    {
        _left = _duration;
        if (_lit)
            return;
        _lit = true;
        SceneObject.GetComponentsInChildren(_renderers);
        for (var i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            var own = renderer.Materials;
            if (own == null || own.Count == 0)
                continue;
            if (!_lists.TryGetValue(renderer, out var lists) || !ReferenceEquals(lists.Own, own) || lists.Flash.Count != own.Count)
                _lists[renderer] = lists = (own, FlashListOf(own));
            renderer.Materials = lists.Flash;
        }
    }

    private void DamageReceivedHandler(float damage, Vector3 force, Vector3 position)
    {
        if (damage > 0f)
            Flash();
    }

    private void Restore()
    {
        if (!_lit)
            return;
        _lit = false;
        for (var i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            if (renderer.Exists() && _lists.TryGetValue(renderer, out var lists) && ReferenceEquals(renderer.Materials, lists.Flash))
                renderer.Materials = lists.Own;
        }
    }

    private List<Material> FlashListOf(List<Material> own)
    {
        var flash = new List<Material>(own.Count);
        for (var i = 0; i < own.Count; i++)
        {
            var material = own[i];
            if (material == null)
            {
                flash.Add(null);
                continue;
            }
            if (!_flashOf.TryGetValue(material, out var lit))
                _flashOf[material] = lit = new Material(Color.Lerp(material.Color, Color.White, _whiten), material.Name + " Flash")
                {
                    TextureKey = material.TextureKey,
                    EmissionColor = _flashColor,
                };
            flash.Add(lit);
        }
        return flash;
    }
}
