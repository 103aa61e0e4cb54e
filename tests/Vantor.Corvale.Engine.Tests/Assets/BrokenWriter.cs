using System.Text;

namespace Vantor.Corvale.Engine.Tests.Assets;

/// <summary>A console writer that fails every line with an error no stream would raise.</summary>
internal sealed class BrokenWriter : TextWriter
{
    public const string Failure = "writer is broken";

    public override Encoding Encoding => Encoding.UTF8;

    public override void WriteLine(string? value) => throw new InvalidOperationException(Failure);
}
