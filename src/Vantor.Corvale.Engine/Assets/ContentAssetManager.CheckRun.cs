using Vantor.Corvale.Platform.Assets;

namespace Vantor.Corvale.Engine;

public sealed partial class ContentAssetManager
{
    /// <summary>
    /// What one check keeps while it runs: its generation, the catalogue check, and the asset system's exception
    /// handler that it replaces while that check runs (so the check's own failure is reported once, by the check).
    /// </summary>
    private sealed class CheckRun(int generation)
    {
        private AssetSystem? assets;
        private Action<AssetOperation, Exception>? previous;
        private Action<AssetOperation, Exception>? installed;
        private AssetOperation? catalogueCheck;

        public int Generation { get; } = generation;

        public bool Abandoned { get; private set; }

        public AssetOperation<IReadOnlyList<string>> StartCatalogueCheck(AssetSystem system)
        {
            assets = system;
            previous = system.ExceptionHandler;
            installed = OnFailure;
            system.ExceptionHandler = installed;
            var check = system.CheckForCatalogueUpdatesAsync();
            catalogueCheck = check;
            return check;
        }

        /// <summary>Puts the remembered handler back, unless someone replaced this run's handler meanwhile.</summary>
        public void RestoreHandler()
        {
            if (assets is not null && installed is not null && assets.ExceptionHandler == installed)
            {
                assets.ExceptionHandler = previous!;
            }

            installed = null;
        }

        public void Abandon()
        {
            Abandoned = true;
            RestoreHandler();
        }

        private void OnFailure(AssetOperation operation, Exception exception)
        {
            // Only the check's own failure fails the check (a missing sprite loaded meanwhile must not cost the
            // update); every other failure goes on to the handler as before.
            if (!ReferenceEquals(operation, catalogueCheck))
            {
                previous?.Invoke(operation, exception);
            }
        }
    }
}
