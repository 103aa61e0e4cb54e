using System.Globalization;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Engine.DataBinding;

public partial class BindingContext
{
    /// <summary>One path segment: a key, or a list index when the key is empty.</summary>
    public struct PathNode : IEquatable<PathNode>
    {
        public int Index;

        public string? Name;

        /// <summary>A named node unless an index is given, as files leave the index out of named nodes.</summary>
        public PathNode()
            : this(-1, null)
        {
        }

        public PathNode(int index, string? name)
        {
            Index = index;
            Name = name;
        }

        public readonly bool IsNamed => !string.IsNullOrEmpty(Name);

        /// <summary>The key as paths show it: the name, else the list index in decimal.</summary>
        public readonly string Text => !string.IsNullOrWhiteSpace(Name) ? Name : IndexText(Index);

        public static bool operator ==(PathNode a, PathNode b) => a.Equals(b);

        public static bool operator !=(PathNode a, PathNode b) => !a.Equals(b);

        public static string IndexText(int index) =>
            DBase.TryGetIndexPathName(index, out var name) ? name! : index.ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// Named nodes match by name (an index of 0 or below counts as none); unnamed nodes by their index, so
        /// the first list element never matches an unset index.
        /// </summary>
        public readonly bool Equals(PathNode other)
        {
            if (!IsNamed || !other.IsNamed)
            {
                return IsNamed == other.IsNamed && Index == other.Index;
            }

            return string.Equals(Name, other.Name, StringComparison.Ordinal) && (Index == other.Index || (Index <= 0 && other.Index <= 0));
        }

        public override readonly bool Equals(object? obj) => obj is PathNode other && Equals(other);

        public override readonly int GetHashCode() => IsNamed ? StringComparer.Ordinal.GetHashCode(Name!) : Index;

        public override readonly string ToString() => IsNamed ? Name! : "[" + Index.ToString(CultureInfo.InvariantCulture) + "]";
    }
}
