using System.Numerics;
using Implementations.Fundamentals;
using Newtonsoft.Json;

namespace Implementations.Gameplay
{
    /// <summary>
    /// Euler angles in degrees added to the player's facing while it moves. Every SetValue stores and notifies, even with the current vector, so readers may treat
    /// each call as a fresh sample.
    /// </summary>
    public class RotationOffsetAttribute : IAttribute
    {
        private static readonly int ClassHash = "RotationOffsetAttribute".GetHashCode();

        [JsonProperty] protected Vector3 _value;

        public event Action<IAttribute> OnChanged;

        [JsonIgnore] public Vector3 Value => _value;

        public Vector3 GetValue()
        {
            return _value;
        }

        public void SetValue(Vector3 value)
        {
            _value = value;
            OnChanged?.Invoke(this);
        }

        public IAttribute GetInstance()
        {
            return this;
        }

        public void SetInstance(IAttribute attribute)
        {
            if (attribute is RotationOffsetAttribute other)
                SetValue(other._value);
        }

        public IAttribute CopyInstance()
        {
            var copy = new RotationOffsetAttribute();
            copy.SetInstance(this);
            return copy;
        }

        public override bool Equals(object obj)
        {
            return obj is RotationOffsetAttribute;
        }

        public override int GetHashCode()
        {
            return ClassHash;
        }
    }
}
