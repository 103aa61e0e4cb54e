/*
 * Opens content files from a folder on disk: a relative path is resolved against the absolute
 * root, and one that does not resolve is refused before any file is opened.
 */
namespace Vantor.Corvale.Platform.Assets;

/// <summary>A content source in a local folder.</summary>
public sealed class FolderContentSource : IContentSource
{
    private readonly string root;

    public FolderContentSource(string root) => this.root = Path.GetFullPath(root);

    public Task<Stream> OpenReadAsync(string relativePath, CancellationToken cancellationToken)
    {
        if (!SafeRelativePath.TryResolve(root, relativePath, out var full, out var reason))
        {
            throw new ArgumentException("content path \"" + relativePath + "\" refused: " + reason, nameof(relativePath));
        }

        // FileShare.Read lets several readers hold the same file at once; the caller owns the
        // returned stream and disposes it.
        return Task.FromResult<Stream>(new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, useAsync: true));
    }

    public override string ToString() => root;
}
