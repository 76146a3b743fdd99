using System.Collections;
using System.Net;
using System.Text;

namespace Quenby.Publisher;

/// <summary>
/// One HTTP request without blocking the game: a routine starts the request, resumes on the
/// main thread when it has completed, logs the outcome and calls the caller back with the body
/// or the error text. Only HTTPS addresses are accepted (plain HTTP only to this machine), a
/// request gives up after <see cref="TimeoutSeconds"/>, and a reply larger than
/// <see cref="MaxReplyBytes"/> counts as failed. Secret query values never reach the log.
/// </summary>
public sealed class KoHttpRequest
{
    /// <summary>Seconds after which a request fails with a time-out; a slow server never holds up the game.</summary>
    public static float TimeoutSeconds = DefaultTimeoutSeconds;

    /// <summary>The default time-out.</summary>
    public const float DefaultTimeoutSeconds = 10f;

    /// <summary>Largest reply body accepted, in bytes.</summary>
    public static int MaxReplyBytes = 1 << 20;

    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>A GET request for url, as a routine to run across frames.</summary>
    public static IEnumerator GetRequest(string url, HttpRequestCallBack? callBack) => GetRequest(url, callBack, TimeoutSeconds);

    /// <summary>A GET request for url that gives up after <paramref name="timeoutSeconds"/> (or <see cref="TimeoutSeconds"/>, if shorter).</summary>
    public static IEnumerator GetRequest(string url, HttpRequestCallBack? callBack, float timeoutSeconds)
    {
        KoUtils.showLog("GetRequest #url=" + KoRedact.Url(url));
        var task = Send(HttpMethod.Get, url, null, MathF.Min(timeoutSeconds, TimeoutSeconds));
        while (!task.IsCompleted) yield return null;
        var (body, error) = task.Result;
        if (error.Length == 0)
        {
            KoUtils.showLog("GetRequest success result:" + KoRedact.Reply(body));
            if (callBack?.onSuccess is { } ok) KoUtils.Run(() => ok(body));
        }
        else
        {
            KoUtils.showLog("GetRequest #url=" + KoRedact.Url(url) + " #erro:" + KoRedact.Reply(error));
            if (callBack?.onFail is { } fail) KoUtils.Run(() => fail(error));
        }
    }

    /// <summary>A form POST request for url, as a routine to run across frames.</summary>
    public IEnumerator PostRequest(string url, IEnumerable<KeyValuePair<string, string>> form, HttpRequestCallBack? callBack)
    {
        var task = Send(HttpMethod.Post, url, new FormUrlEncodedContent(form), TimeoutSeconds);
        while (!task.IsCompleted) yield return null;
        var (body, error) = task.Result;
        if (error.Length == 0)
        {
            KoUtils.showLog("PostRequest success result:" + KoRedact.Reply(body));
            if (callBack?.onSuccess is { } ok) KoUtils.Run(() => ok(body));
        }
        else
        {
            KoUtils.showLog("PostRequest #url=" + KoRedact.Url(url) + " #erro:" + KoRedact.Reply(error));
            if (callBack?.onFail is { } fail) KoUtils.Run(() => fail(error));
        }
    }

    /// <summary>True for an absolute HTTPS address, or a plain HTTP one on this machine (the stub server).</summary>
    public static bool IsAllowedAddress(string url, out string why)
    {
        why = "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            why = "not an absolute address: " + KoRedact.Url(url);
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback) return true;
        why = "only https addresses are allowed (plain http only to this machine): " + uri.Scheme + "://" + uri.Host;
        return false;
    }

    /// <summary>Runs the request in the background; never throws, the outcome is (body, "") or ("", error text).</summary>
    private static async Task<(string Body, string Error)> Send(HttpMethod method, string url, HttpContent? content, float timeoutSeconds)
    {
        using var owned = content;
        if (!IsAllowedAddress(url, out string why)) return ("", why);
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        try
        {
            using var request = new HttpRequestMessage(method, url) { Content = content };
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return ("", "HTTP/" + response.Version + " " + (int)response.StatusCode + " " + response.ReasonPhrase);
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[8192];
            int read;
            while ((read = await stream.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
            {
                buffer.Write(chunk, 0, read);
                if (buffer.Length > MaxReplyBytes) return ("", "reply larger than " + MaxReplyBytes + " bytes");
            }
            return (Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length), "");
        }
        catch (OperationCanceledException)
        {
            return ("", "Request timeout");
        }
        catch (HttpRequestException e)
        {
            return ("", e.Message);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or WebException)
        {
            return ("", e.Message);
        }
    }

    internal static void ResetSettings()
    {
        TimeoutSeconds = DefaultTimeoutSeconds;
        MaxReplyBytes = 1 << 20;
    }
}
