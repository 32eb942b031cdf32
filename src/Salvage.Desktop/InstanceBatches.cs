using System.Numerics;
using Color = Salvage.Platform.Color;

namespace Salvage.Desktop;

/// <summary>
/// The pieces of one frame gathered by what they share: the unit mesh, the texture and the emission
/// colour. Each piece's own colour rides in its matrix's bottom row, which an affine transform does not
/// use, so pieces of every colour share one draw; the instanced shader takes it out again. The arrays
/// of matrices are kept from frame to frame and only grow when a batch holds more pieces than ever
/// before, so gathering a frame allocates nothing.
/// </summary>
public sealed class InstanceBatches
{
    public sealed class Batch
    {
        public readonly int Mesh;
        public readonly string TextureKey;
        public readonly Color Emission;
        public Matrix4x4[] Transforms = new Matrix4x4[64];
        public int Count;

        public Batch(int mesh, string textureKey, Color emission)
        {
            Mesh = mesh;
            TextureKey = textureKey;
            Emission = emission;
        }
    }

    private readonly record struct Key(int Mesh, string TextureKey, Color Emission);

    private readonly Dictionary<Key, Batch> _byKey = new();
    private readonly List<Batch> _batches = new();

    /// <summary>Every batch made so far, in the order first seen; those with no pieces this frame have a count of 0.</summary>
    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>Pieces gathered since the last <see cref="Clear"/>.</summary>
    public int PieceCount { get; private set; }

    /// <summary>Batches holding at least one piece: the draws a flush makes.</summary>
    public int DrawCount
    {
        get
        {
            var draws = 0;
            for (var i = 0; i < _batches.Count; i++)
                if (_batches[i].Count > 0) draws++;
            return draws;
        }
    }

    /// <summary>Empties every batch, keeping its array.</summary>
    public void Clear()
    {
        for (var i = 0; i < _batches.Count; i++) _batches[i].Count = 0;
        PieceCount = 0;
    }

    /// <summary>Adds a piece placed by the world matrix (System.Numerics convention) and tinted by the colour.</summary>
    public void Add(int mesh, string textureKey, Color emission, in Matrix4x4 world, Color tint)
    {
        var key = new Key(mesh, textureKey, emission);
        if (!_byKey.TryGetValue(key, out var batch))
        {
            batch = new Batch(mesh, textureKey, emission);
            _byKey.Add(key, batch);
            _batches.Add(batch);
        }
        if (batch.Count == batch.Transforms.Length) Array.Resize(ref batch.Transforms, batch.Transforms.Length * 2);
        batch.Transforms[batch.Count++] = Pack(world, tint);
        PieceCount++;
    }

    /// <summary>
    /// The matrix as raylib takes it (the transpose of a System.Numerics one), with the tint written where
    /// the transposed matrix's bottom row is: the last column of the System.Numerics matrix.
    /// </summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, Color tint)
    {
        var packed = world;
        packed.M14 = tint.R;
        packed.M24 = tint.G;
        packed.M34 = tint.B;
        packed.M44 = tint.A;
        return Matrix4x4.Transpose(packed);
    }

    /// <summary>What the instanced shader does to a packed matrix: the placement and the tint apart again.</summary>
    public static (Matrix4x4 World, Color Tint) Unpack(in Matrix4x4 packed)
    {
        var world = Matrix4x4.Transpose(packed);
        var tint = new Color(world.M14, world.M24, world.M34, world.M44);
        world.M14 = world.M24 = world.M34 = 0f;
        world.M44 = 1f;
        return (world, tint);
    }
}
