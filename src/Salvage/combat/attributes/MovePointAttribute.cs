using System.Numerics;
using Implementations.Fundamentals;
using Newtonsoft.Json;

namespace Implementations.Gameplay
{
    /// <summary>
    /// An enemy's navigation target. Every SetValue stores and notifies, even with the current vector, so readers may treat
    /// each call as a fresh sample.
    /// </summary>
    public class MovePointAttribute : IAttribute
    {
        private static readonly int ClassHash = "MovePointAttribute".GetHashCode();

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
            if (attribute is MovePointAttribute other)
                SetValue(other._value);
        }

        public IAttribute CopyInstance()
        {
            var copy = new MovePointAttribute();
            copy.SetInstance(this);
            return copy;
        }

        public override bool Equals(object obj)
        {
            return obj is MovePointAttribute;
        }

        public override int GetHashCode()
        {
            return ClassHash;
        }
    }
}
