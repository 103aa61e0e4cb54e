namespace Vantor.Corvale.Platform.Rendering;

/// <summary>Keeps draw lists in order: by sorting order, equal orders in the order they were enabled.</summary>
internal static class DrawOrder
{
    /// <summary>Insertion sort: stable, allocation-free, and near-linear as the order rarely changes.</summary>
    public static void SortStable<T>(List<T> items, Func<T, (int Order, int Serial)> key)
    {
        for (var i = 1; i < items.Count; i++)
        {
            var x = items[i];
            var kx = key(x);
            var j = i - 1;
            while (j >= 0 && key(items[j]).CompareTo(kx) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = x;
        }
    }
}
