using System.Net;
using System.Net.Http.Headers;

namespace Poplar.Game.Ads;

/// <summary>The feed or a picture could not be had; the message says why, in a few words.</summary>
public sealed class FeedException(string message) : Exception(message);

/// <summary>
/// Fetches the cross-promotion feed and its pictures over HTTP. Everything from the network is outside
/// input: only http and https addresses are asked for, every request is given ten seconds in all
/// (headers and body), and an answer larger than its limit is cut off and refused. Answers are kept in
/// memory only.
/// </summary>
public static class FeedClient
{
    /// <summary>The largest feed read.</summary>
    public const int FeedLimit = 256 * 1024;

    /// <summary>The largest picture file read.</summary>
    public const int PictureLimit = 4 * 1024 * 1024;

    /// <summary>The longest address asked for.</summary>
    public const int MaxAddressLength = 2048;

    /// <summary>The time one request may take, start to end.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    private static readonly HttpClient Client = MakeClient();

    private static HttpClient MakeClient()
    {
        var handler = new SocketsHttpHandler
        {
            // The handler follows only http and https redirects, and a few of them.
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 3,
            ConnectTimeout = RequestTimeout,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            MaxResponseHeadersLength = 64,
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Poplar", "1.0"));
        return client;
    }

    /// <summary>Whether <paramref name="address"/> is an absolute http or https address of a sound length.</summary>
    public static bool IsWebAddress(string? address) =>
        address is { Length: > 0 and <= MaxAddressLength }
        && Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>
    /// The body of the answer at <paramref name="address"/>, at most <paramref name="limit"/> bytes;
    /// throws <see cref="FeedException"/> on a refused address, an error status, a time-out or an
    /// answer over the limit.
    /// </summary>
    public static async Task<byte[]> GetAsync(string address, int limit, CancellationToken cancel = default, TimeSpan? timeout = null)
    {
        if (!IsWebAddress(address)) throw new FeedException("not an http or https address");
        using var time = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        time.CancelAfter(timeout ?? RequestTimeout);
        try
        {
            using var answer = await Client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, time.Token).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode) throw new FeedException("status " + (int)answer.StatusCode);
            if (answer.Content.Headers.ContentLength is long length && length > limit) throw new FeedException("larger than " + limit + " bytes");
            await using var body = await answer.Content.ReadAsStreamAsync(time.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            while (true)
            {
                int n = await body.ReadAsync(chunk, time.Token).ConfigureAwait(false);
                if (n == 0) break;
                if (buffer.Length + n > limit) throw new FeedException("larger than " + limit + " bytes");
                buffer.Write(chunk, 0, n);
            }
            return buffer.ToArray();
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new FeedException("no answer within " + (timeout ?? RequestTimeout).TotalSeconds + " s");
        }
        catch (HttpRequestException e)
        {
            throw new FeedException(e.Message);
        }
        catch (IOException e)
        {
            throw new FeedException(e.Message);
        }
    }
}
