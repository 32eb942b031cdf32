namespace Salvage.Platform;

/// <summary>A small cache of flow fields keyed by target cell; fields no agent uses are recycled oldest first.</summary>
internal sealed class FlowFieldCache
{
    private readonly NavigationSurface _surface;
    private readonly List<FlowField> _fields = new();
    private long _clock;

    public FlowFieldCache(NavigationSurface surface) => _surface = surface;

    /// <summary>Idle fields kept for targets that may come back (a chased player stepping back and forth).</summary>
    public int IdleCapacity { get; set; } = 8;

    public int Count => _fields.Count;

    public FlowField Acquire(int targetCell)
    {
        _clock++;
        FlowField idle = null;
        int idleCount = 0;
        for (int i = 0; i < _fields.Count; i++)
        {
            var f = _fields[i];
            if (f.TargetCell == targetCell && f.IsCurrent)
            {
                f.Users++;
                f.LastUsed = _clock;
                return f;
            }
            if (f.Users == 0)
            {
                idleCount++;
                if (idle == null || !f.IsCurrent && idle.IsCurrent || f.IsCurrent == idle.IsCurrent && f.LastUsed < idle.LastUsed) idle = f;
            }
        }
        var field = idle != null && idleCount >= Math.Max(1, IdleCapacity) || idle != null && !idle.IsCurrent
            ? idle
            : new FlowField(_surface);
        if (field != idle) _fields.Add(field);
        field.Reset(targetCell);
        field.Users = 1;
        field.LastUsed = _clock;
        return field;
    }

    public void Release(FlowField field)
    {
        if (field != null && field.Users > 0) field.Users--;
    }
}
