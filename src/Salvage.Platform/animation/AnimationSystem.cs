namespace Salvage.Platform;

/// <summary>
/// Steps every enabled animator once per frame, after Update and the routines due (so the pose shows
/// what this frame's game logic asked for) and before LateUpdate (which may read or adjust the bones).
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly List<Animator> _animators = new();
    private int _holes;
    private bool _running;

    /// <summary>The current engine's animation system, added on first use. Null without an engine.</summary>
    public static AnimationSystem Current
    {
        get
        {
            var engine = Engine.Current;
            if (engine == null || engine.IsShutDown) return null;
            return engine.GetOrAddSystem<AnimationSystem>();
        }
    }

    public SystemOrder Order => SystemOrder.Animation;

    public int Count => _animators.Count - _holes;

    internal void Add(Animator animator)
    {
        if (animator.SystemSlot >= 0) return;
        animator.SystemSlot = _animators.Count;
        _animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        int slot = animator.SystemSlot;
        if (slot < 0 || slot >= _animators.Count || _animators[slot] != animator) return;
        _animators[slot] = null;
        animator.SystemSlot = -1;
        _holes++;
        // the next pass closes the holes, so a unit dying does not cost a pass over every animator
        if (!_running && _holes > _animators.Count / 2) Compact();
    }

    void IEngineSystem.AfterUpdate() => StepAll();

    /// <summary>One pass over the animators with each one's frame delta.</summary>
    public void StepAll()
    {
        _running = true;
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            var animator = _animators[i];
            if (animator == null || !animator.IsActiveAndEnabled) continue;
            try { animator.Update(animator.FrameDelta); }
            catch (Exception error) { Log.Exception(error); }
        }
        _running = false;
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _animators.Count; read++)
        {
            var animator = _animators[read];
            if (animator == null) continue;
            _animators[write] = animator;
            animator.SystemSlot = write;
            write++;
        }
        _animators.RemoveRange(write, _animators.Count - write);
        _holes = 0;
    }
}
