namespace Vantor.Corvale.Platform.Assets;

/// <summary>Where newer content is published: a catalogue file and the files it names, by relative path.</summary>
public interface IContentSource
{
    /// <summary>Opens the file at <paramref name="relativePath"/> (already checked to be a plain relative path).</summary>
    Task<Stream> OpenReadAsync(string relativePath, CancellationToken cancellationToken);
}
