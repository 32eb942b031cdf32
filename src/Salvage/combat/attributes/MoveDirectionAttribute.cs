using System.Numerics;
using Implementations.Fundamentals;
using Newtonsoft.Json;

namespace Implementations.Gameplay
{
    /// <summary>
    /// The player's joystick direction as (x, 0, y); zero while the player stands still. Every SetValue stores and notifies, even with the current vector, so readers may treat
    /// each call as a fresh sample.
    /// </summary>
    public class MoveDirectionAttribute : IAttribute
    {
        private static readonly int ClassHash = "MoveDirectionAttribute".GetHashCode();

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
            if (attribute is MoveDirectionAttribute other)
                SetValue(other._value);
        }

        public IAttribute CopyInstance()
        {
            var copy = new MoveDirectionAttribute();
            copy.SetInstance(this);
            return copy;
        }

        public override bool Equals(object obj)
        {
            return obj is MoveDirectionAttribute;
        }

        public override int GetHashCode()
        {
            return ClassHash;
        }
    }
}
