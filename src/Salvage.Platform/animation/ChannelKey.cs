using System.Numerics;
using Newtonsoft.Json;

namespace Salvage.Platform;

/// <summary>One key: a time in seconds and up to four numbers (x, y, z for vectors and Euler angles, w too for quaternions).</summary>
public sealed class ChannelKey
{
    [JsonProperty] private float _time;
    [JsonProperty] private float _x, _y, _z;
    [JsonProperty] private float _w = 1f;

    public ChannelKey() { }

    public ChannelKey(float time, Vector4 value)
    {
        _time = time;
        (_x, _y, _z, _w) = (value.X, value.Y, value.Z, value.W);
    }

    [JsonIgnore] public float Time { get => _time; set => _time = value; }
    [JsonIgnore] public Vector4 Value => new(_x, _y, _z, _w);
}
