/*
 * Hashes enabled agents by X/Z position into linked chains: _head holds a slot's first agent
 * index, _next the one after it, and -1 ends a chain. Build must run before a Query and again once
 * agents have moved. A Query walks the live arrays, so it must not span a Build. Different buckets
 * can share a slot, so its results are only candidates that may lie far away.
 */
using System.Numerics;

namespace Salvage.Platform;

/// <summary>Agents bucketed by position, rebuilt each step into reused arrays.</summary>
internal sealed class AgentGrid
{
    private int[] _head = new int[64];
    private int[] _next = new int[16];
    private int _mask = 63;
    private float _bucket = 1f;

    public void Build(List<NavigationAgent> agents, float bucketSize)
    {
        int count = agents.Count;
        if (_next.Length < count) _next = new int[Math.Max(count, _next.Length * 2)];
        // Doubling from 64 keeps the size a power of two, which the mask relies on; 33 agents need
        // 66 slots, so 128.
        int size = _head.Length;
        while (size < count * 2) size *= 2;
        if (size != _head.Length) _head = new int[size];
        _mask = size - 1;
        _bucket = bucketSize;
        Array.Fill(_head, -1);
        for (int i = 0; i < count; i++)
        {
            var a = agents[i];
            // Skipped agents still use up their index, so results match positions in the list.
            if (!a.Enabled) { _next[i] = -1; continue; }
            int slot = Slot(Cell(a.Position.X), Cell(a.Position.Z));
            _next[i] = _head[slot];
            _head[slot] = i;
        }
    }

    /// <summary>
    /// Floor, not truncation: with bucket 1, -0.5 gives cell -1, so cell 0 isn't double width.
    /// </summary>
    private int Cell(float v) => (int)MathF.Floor(v / _bucket);

    private int Slot(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) & (uint)_mask);

    /// <summary>Visits the agents of the 3x3 buckets around a point, each hash slot once.</summary>
    public struct Query
    {
        private readonly AgentGrid _grid;
        private readonly int _x, _z;
        private int _bucketIndex;
        private int _current;
        private int _s0, _s1, _s2, _s3, _s4, _s5, _s6, _s7;

        public Query(AgentGrid grid, Vector3 point)
        {
            _grid = grid;
            _x = grid.Cell(point.X);
            _z = grid.Cell(point.Z);
            _bucketIndex = -1;
            _current = -1;
            _s0 = _s1 = _s2 = _s3 = _s4 = _s5 = _s6 = _s7 = -1;
        }

        public bool Next(out int agent)
        {
            while (_current < 0)
            {
                if (++_bucketIndex >= 9) { agent = -1; return false; }
                // Index 5 gives x + 1, z + 0.
                int slot = _grid.Slot(_x + _bucketIndex % 3 - 1, _z + _bucketIndex / 3 - 1);
                // Walking a shared slot twice would return its agents twice.
                if (Seen(slot)) continue;
                Remember(slot);
                _current = _grid._head[slot];
            }
            agent = _current;
            _current = _grid._next[_current];
            return true;
        }

        private readonly bool Seen(int s) =>
            s == _s0 || s == _s1 || s == _s2 || s == _s3 || s == _s4 || s == _s5 || s == _s6 || s == _s7;

        private void Remember(int s)
        {
            // The ninth bucket is last, so its slot needs no remembering.
            switch (_bucketIndex)
            {
                case 0: _s0 = s; break;
                case 1: _s1 = s; break;
                case 2: _s2 = s; break;
                case 3: _s3 = s; break;
                case 4: _s4 = s; break;
                case 5: _s5 = s; break;
                case 6: _s6 = s; break;
                case 7: _s7 = s; break;
            }
        }
    }
}
