using System.Numerics;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        /// <summary>A plain typed value. Reads never convert between value types.</summary>
        public class NodeData<T> : NodeData
        {
            public T Value = default!;

            public override bool IsIndependent => true;

            public override bool ContainsData => true;

            public override bool ContainsChildData => false;

            public override bool ContainsChildData2 => false;

            public override bool CanGet(bool includeChild) => true;

            public override bool TryGet<U>(out U value)
            {
                // Subclasses (the Lua mirror's values) must read like the plain type.
                if (this is NodeData<U> typed)
                {
                    value = typed.Value;
                    return true;
                }
                // A reference kept as an object value reads as its own type (a text as string).
                if (!typeof(U).IsValueType && typeof(T) == typeof(object) && Value is U reference)
                {
                    value = reference;
                    return true;
                }
                value = default!;
                return false;
            }

            public override NodeData Clone(bool stash)
            {
                var copy = NodeDataPool<T>.Instance.Request();
                copy.Node = Node;
                copy.Value = Value;
                return copy;
            }

            public override void Retain()
            {
                base.Retain();
                Value = default!;
                Node = null;
                NodeDataPool<T>.Instance.Release(this);
            }

            public override bool CompareData(NodeData? other) => other is NodeData<T> typed && ValueEquals(Value, typed.Value);

            /// <summary>The value was changed where it is, with no new value object: a subclass that shows it elsewhere updates that.</summary>
            protected internal virtual void ValueChangedInPlace()
            {
            }

            /// <summary>The write test: an equal value changes nothing.</summary>
            public static bool ValueEquals(T a, T b)
            {
                if (typeof(T) == typeof(float))
                {
                    var x = (float)(object)a!;
                    var y = (float)(object)b!;
                    return x == y || (float.IsNaN(x) && float.IsNaN(y));
                }
                if (typeof(T) == typeof(Vector2))
                {
                    var x = (Vector2)(object)a!;
                    var y = (Vector2)(object)b!;
                    // Component-wise ==, so a NaN component never compares equal.
                    return x == y;
                }
                if (typeof(T) == typeof(DateTime))
                    return ((DateTime)(object)a!).Ticks == ((DateTime)(object)b!).Ticks;
                if (typeof(T) == typeof(KeyValuePair<object, object>))
                {
                    var x = (KeyValuePair<object, object>)(object)a!;
                    var y = (KeyValuePair<object, object>)(object)b!;
                    return Equals(x.Key, y.Key) && Equals(x.Value, y.Value);
                }
                if (typeof(T).IsValueType)
                    return EqualityComparer<T>.Default.Equals(a, b);
                return Equals(a, b);
            }
        }
    }
}
