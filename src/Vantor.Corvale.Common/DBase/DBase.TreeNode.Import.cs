using System.Text;
using MessagePack;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        /// <summary>Deepest nesting of maps and arrays an import follows; deeper data is refused, never a stack overflow.</summary>
        public const int MaxImportDepth = 100;

        /// <summary>Longest map key (in UTF-8 bytes) that is looked up among the keys seen before.</summary>
        private const int MaxSharedKeyBytes = 64;

        /// <summary>How many distinct map keys the import keeps to share.</summary>
        private const int MaxSharedKeys = 4096;

        /// <summary>
        /// Map keys seen by imports: data tables repeat the same field names in every row, so a key is made into
        /// a string once and shared instead of once per row.
        /// </summary>
        private static readonly HashSet<string> SharedKeys = new(StringComparer.Ordinal);
        private static readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> SharedKeyLookup =
            SharedKeys.GetAlternateLookup<ReadOnlySpan<char>>();

        /// <summary>
        /// Set while an import writes into this node: a write below (a link to a locale entry without data deletes
        /// its node's value) must not prune it, or the rest of the table would go into a released node.
        /// </summary>
        private bool importing;

        /// <summary>Reads one MessagePack value into this node; update writes through the change cache so it is published.</summary>
        public void Import(ref MessagePackReader reader, bool update)
        {
            var outer = importing;
            importing = true;
            try
            {
                ImportValue(ref reader, update);
            }
            finally
            {
                importing = outer;
            }
        }

        private void ImportValue(ref MessagePackReader reader, bool update)
        {
            switch (reader.NextMessagePackType)
            {
                case MessagePackType.Integer:
                    if (!TryReadInteger(ref reader, out var integer))
                    {
                        Log.Warning("DBase", "Integer at {0} does not fit 64 bits and was skipped", ToString());
                        break;
                    }
                    if (update)
                        SetData(integer);
                    else
                        ImportData(integer);
                    break;
                case MessagePackType.Boolean:
                    var flag = reader.ReadBoolean();
                    if (update)
                        SetData(flag);
                    else
                        ImportData(flag);
                    break;
                case MessagePackType.Float:
                    var number = reader.ReadSingle();
                    if (update)
                        SetData(number);
                    else
                        ImportData(number);
                    break;
                case MessagePackType.String:
                    ImportText(reader.ReadString()!, update);
                    break;
                case MessagePackType.Array:
                    EnterNested(ref reader);
                    ImportArray(ref reader, update);
                    reader.Depth--;
                    break;
                case MessagePackType.Map:
                    EnterNested(ref reader);
                    ImportMap(ref reader, update);
                    reader.Depth--;
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        private static void EnterNested(ref MessagePackReader reader)
        {
            if (++reader.Depth > MaxImportDepth)
                throw new MessagePackSerializationException($"Import is nested deeper than {MaxImportDepth} levels");
        }

        private void ImportText(string text, bool update)
        {
            var locale = Tree.LocaleNode;
            if (locale == null || !text.StartsWith("$$", StringComparison.Ordinal))
            {
                if (update)
                    SetData<object>(text);
                else
                    ImportData<object>(text);
                return;
            }
            var entry = locale.QueryNode(text, false);
            if (entry == null)
                return;
            if (update)
                SetLink(entry, true);
            else
                ImportLink(entry);
        }

        public virtual void ImportMap(ref MessagePackReader reader, bool update)
        {
            var count = reader.ReadMapHeader();
            if (count > 0)
                ImportMapInternal(ref reader, count, update);
        }

        public virtual void ImportMapInternal(ref MessagePackReader reader, int count, bool update)
        {
            var tree = Tree;
            for (var i = 0; i < count; i++)
            {
                string? key;
                switch (reader.NextMessagePackType)
                {
                    case MessagePackType.Integer:
                        key = ReadIntegerKey(ref reader, tree);
                        break;
                    case MessagePackType.Nil:
                        reader.ReadNil();
                        key = null;
                        break;
                    default:
                        key = ReadKey(ref reader);
                        break;
                }
                if (key == null)
                    reader.Skip();
                else
                    QueryNode(key, true)!.Import(ref reader, update);
            }
        }

        /// <summary>Reads any integer format; false (the integer consumed) for an unsigned one above the signed range.</summary>
        internal static bool TryReadInteger(ref MessagePackReader reader, out long value)
        {
            if (reader.NextCode == MessagePackCode.UInt64)
            {
                var unsigned = reader.ReadUInt64();
                value = unchecked((long)unsigned);
                return unsigned <= long.MaxValue;
            }
            value = reader.ReadInt64();
            return true;
        }

        /// <summary>A key outside the 32-bit names is out of range like any unregistered one, never an overflow.</summary>
        internal static string? ReadIntegerKey(ref MessagePackReader reader, DBase tree)
        {
            if (!TryReadInteger(ref reader, out var key))
            {
                Log.Warning("DBase", "Index {0} for path name out of range[0-{1}]", unchecked((ulong)key), tree.PathNames.Count);
                return null;
            }
            if (key is >= int.MinValue and <= int.MaxValue)
                return tree.GetPathName((int)key);
            Log.Warning("DBase", "Index {0} for path name out of range[0-{1}]", key, tree.PathNames.Count);
            return null;
        }

        private static string? ReadKey(ref MessagePackReader reader)
        {
            if (!reader.TryReadStringSpan(out var utf8))
                return reader.ReadString();
            if (utf8.Length > MaxSharedKeyBytes)
                return Encoding.UTF8.GetString(utf8);
            Span<char> chars = stackalloc char[MaxSharedKeyBytes];
            var length = Encoding.UTF8.GetChars(utf8, chars);
            var text = chars[..length];
            if (SharedKeyLookup.TryGetValue(text, out var shared))
                return shared;
            var key = new string(text);
            if (SharedKeys.Count < MaxSharedKeys)
                SharedKeys.Add(key);
            return key;
        }

        public virtual void ImportArray(ref MessagePackReader reader, bool update)
        {
            var count = reader.ReadArrayHeader();
            if (count > 0)
                ImportArrayInternal(ref reader, count, update);
        }

        public virtual void ImportArrayInternal(ref MessagePackReader reader, int count, bool update)
        {
            var named = Math.Min(count, IndexPathCount);
            for (var i = 0; i < named; i++)
                QueryNode(IndexPathString[i], true)!.Import(ref reader, update);
            if (count > named)
            {
                // Elements without a name are skipped; one warning per array keeps a large push from flooding the log.
                GetIndexPathName(named);
                for (var i = named; i < count; i++)
                    reader.Skip();
            }
            var countNode = QueryNode("Count", true)!;
            if (update)
                countNode.SetData((long)count);
            else
                countNode.ImportData((long)count);
        }

        /// <summary>Places a value silently: no change-cache entry, no callback.</summary>
        public void ImportData<T>(T value)
        {
            if (!typeof(T).IsValueType && typeof(T) != typeof(object))
            {
                ImportData<object>(value!);
                return;
            }
            var newData = NodeDataPool<T>.Instance.Request();
            newData.Node = this;
            newData.Value = value;
            PlaceImported(newData);
        }

        public void ImportLink(TreeNode target)
        {
            if (IsLinkTo(target))
                return;
            if (RefusesLinkTo(target))
                return;
            var link = LinkDataPool.Instance.Request();
            link.Node = this;
            link.Target = target;
            link.IsAncesor = true;
            PlaceImported(link);
        }

        private void PlaceImported(NodeData newData)
        {
            // The replaced value leaves first, so a mirror removes its old entry before the new one is written.
            var old = data;
            old?.Stash();
            data = newData;
            if (HasCachedData || HasCachedChildData)
                CountIfLink(newData);
            newData.Commit();
            for (var n = parent; n != null && !n.hasChildData; n = n.parent)
            {
                n.hasChildData = true;
                n.MarkImportedPublished();
            }
            MarkImportedPublished();
            old?.Retain();
        }

        /// <summary>
        /// A silently imported node counts as announced, as later subscribers are told it exists; one with a change
        /// still to be published keeps its state, so that publication tells the change from what was told before.
        /// </summary>
        private void MarkImportedPublished()
        {
            if (HasCachedData || HasCachedChildData)
                return;
            published = 2;
        }
    }
}
