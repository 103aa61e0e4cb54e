/*
 * Serves content files over the web from one base address. The constructor validates that address
 * through IsAllowed and builds the one client that later requests share. OpenReadAsync checks the
 * relative path, escapes it, joins it to the base and hands the response body to the caller as a
 * stream. Disposing the source disposes that client.
 */
using System.Net;

namespace Vantor.Corvale.Platform.Assets;

/// <summary>
/// A content source on a web server. Only https is accepted, except plain http to a loopback address
/// (local test servers). Redirects are not followed, so the content cannot be moved to another host.
/// </summary>
public sealed class HttpContentSource : IContentSource, IDisposable
{
    private readonly Uri baseAddress;
    private readonly HttpClient client;

    public HttpContentSource(Uri baseAddress, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        if (!IsAllowed(baseAddress))
        {
            throw new ArgumentException("a content source must be an https address, or http on a loopback address", nameof(baseAddress));
        }

        var text = baseAddress.AbsoluteUri;
        this.baseAddress = new Uri(text.EndsWith('/') ? text : text + "/");
        client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = timeout ?? TimeSpan.FromSeconds(30) };
    }

    public static bool IsAllowed(Uri address)
    {
        if (!address.IsAbsoluteUri || !string.IsNullOrEmpty(address.UserInfo))
        {
            return false;
        }

        if (address.Scheme == Uri.UriSchemeHttps)
        {
            return true;
        }

        // IsLoopback covers names such as "localhost"; the parsed DnsSafeHost is a second test for
        // literal IP addresses.
        return address.Scheme == Uri.UriSchemeHttp
            && (address.IsLoopback || (IPAddress.TryParse(address.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip)));
    }

    public async Task<Stream> OpenReadAsync(string relativePath, CancellationToken cancellationToken)
    {
        var reason = SafeRelativePath.Check(relativePath);
        if (reason is not null)
        {
            throw new ArgumentException("content path \"" + relativePath + "\" refused: " + reason, nameof(relativePath));
        }

        // Each segment is escaped separately so the slashes stay separators: "a b/c#1" becomes
        // "a%20b/c%231", where a bare # would start a fragment.
        var escaped = string.Join('/', relativePath.Split('/').Select(Uri.EscapeDataString));
        // Returns once the headers are in, so large files are streamed, not buffered. The client's
        // timeout then no longer covers reading the body.
        var response = await client.GetAsync(new Uri(baseAddress, escaped), HttpCompletionOption.ResponseHeadersRead, cancellationToken);
        // With redirects off, a 3xx answer also lands here and becomes an exception.
        if (!response.IsSuccessStatusCode)
        {
            response.Dispose();
            throw new HttpRequestException("content file \"" + relativePath + "\": the server answered " + (int)response.StatusCode, null, response.StatusCode);
        }

        return await response.Content.ReadAsStreamAsync(cancellationToken);
    }

    public void Dispose() => client.Dispose();

    public override string ToString() => baseAddress.AbsoluteUri;
}
