using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Quenby.Tools.PublisherStub;

/// <summary>
/// A local stand-in for the publisher HTTP API: answers the "gss?m=" requests (gconfig, login,
/// rlevel, revent), records every request it gets, and can be told to fail (down, slow, 500,
/// malformed or empty body). Bound to 127.0.0.1 only. Control routes for runs by hand:
/// GET /_stub/requests, DELETE /_stub/requests, POST /_stub/fail/{mode}.
/// </summary>
public sealed class PublisherStubServer : IAsyncDisposable
{
    private readonly object _gate = new();
    private readonly List<StubRequest> _requests = [];
    private WebApplication? _app;
    private StubFailMode _failMode;
    private JsonObject _config = StubDefaults.Config();

    private PublisherStubServer()
    {
    }

    /// <summary>The address to use as the API base address, ending with "/".</summary>
    public Uri BaseAddress { get; private set; } = null!;

    /// <summary>How the stub misbehaves; <see cref="StubFailMode.None"/> answers normally.</summary>
    public StubFailMode FailMode
    {
        get { lock (_gate) return _failMode; }
        set { lock (_gate) _failMode = value; }
    }

    /// <summary>The delay of <see cref="StubFailMode.Slow"/>.</summary>
    public TimeSpan SlowDelay { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>The configuration served by "gconfig".</summary>
    public JsonObject Config
    {
        get { lock (_gate) return (JsonObject)_config.DeepClone(); }
        set { lock (_gate) _config = (JsonObject)value.DeepClone(); }
    }

    /// <summary>The user id the next login report is given.</summary>
    public int NextUid { get; set; } = 57;

    /// <summary>A copy of the requests received so far, in order.</summary>
    public IReadOnlyList<StubRequest> Requests
    {
        get { lock (_gate) return _requests.ToArray(); }
    }

    /// <summary>Starts the stub on 127.0.0.1; port 0 takes a free port.</summary>
    public static async Task<PublisherStubServer> StartAsync(int port = 0)
    {
        var stub = new PublisherStubServer();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:" + port);
        var app = builder.Build();
        stub.Map(app);
        await app.StartAsync().ConfigureAwait(false);
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        stub.BaseAddress = new Uri(address.TrimEnd('/') + "/");
        stub._app = app;
        return stub;
    }

    /// <summary>Forgets the recorded requests.</summary>
    public void ClearRequests()
    {
        lock (_gate) _requests.Clear();
    }

    public async ValueTask DisposeAsync()
    {
        if (_app == null) return;
        // Requests held by the slow mode are cut short rather than waited for.
        using var patience = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));
        await _app.StopAsync(patience.Token).ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        _app = null;
    }

    private void Map(WebApplication app)
    {
        app.MapGet("/gss", Answer);
        app.MapGet("/_stub/requests", () => Results.Json(Requests));
        app.MapDelete("/_stub/requests", () =>
        {
            ClearRequests();
            return Results.NoContent();
        });
        app.MapPost("/_stub/fail/{mode}", (string mode) =>
        {
            if (!Enum.TryParse<StubFailMode>(mode, ignoreCase: true, out var m)) return Results.BadRequest("unknown mode " + mode);
            FailMode = m;
            return Results.Ok(m.ToString());
        });
    }

    private async Task Answer(HttpContext context)
    {
        var query = context.Request.Query.ToDictionary(q => q.Key, q => q.Value.ToString(), StringComparer.Ordinal);
        var request = new StubRequest(context.Request.Path.Value ?? "", context.Request.QueryString.Value ?? "", query);
        lock (_gate) _requests.Add(request);

        switch (FailMode)
        {
            case StubFailMode.Down:
                context.Abort();
                return;
            case StubFailMode.ServerError:
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                await context.Response.WriteAsync("{\"code\":500,\"msg\":\"stub failure\"}").ConfigureAwait(false);
                return;
            case StubFailMode.Malformed:
                context.Response.ContentType = "application/json";
                await context.Response.WriteAsync("<html>502 Bad Gateway{\"uid\":").ConfigureAwait(false);
                return;
            case StubFailMode.Empty:
                context.Response.StatusCode = StatusCodes.Status200OK;
                return;
            case StubFailMode.Slow:
                try
                {
                    await Task.Delay(SlowDelay, context.RequestAborted).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                break;
        }

        if (string.IsNullOrEmpty(request["app_id"]))
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await context.Response.WriteAsync("{\"code\":400,\"msg\":\"app_id missing\"}").ConfigureAwait(false);
            return;
        }
        JsonNode reply;
        switch (request.Method)
        {
            case "gconfig":
                reply = Config;
                break;
            case "login" when !string.IsNullOrEmpty(request["code"]):
                int uid;
                lock (_gate) uid = NextUid++;
                // Like a real login reply, it carries the host's secrets beside the user id.
                reply = new JsonObject
                {
                    ["code"] = 0,
                    ["uid"] = uid,
                    ["openid"] = "o-stub-openid-" + uid,
                    ["session_key"] = "stub-session-key-" + uid,
                    ["token"] = "stub-token-" + uid,
                };
                break;
            case "login":
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                await context.Response.WriteAsync("{\"code\":400,\"msg\":\"code missing\"}").ConfigureAwait(false);
                return;
            case "rlevel":
            case "revent":
                reply = new JsonObject { ["code"] = 0, ["msg"] = "ok" };
                break;
            default:
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                await context.Response.WriteAsync("{\"code\":404,\"msg\":\"unknown m\"}").ConfigureAwait(false);
                return;
        }
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(reply.ToJsonString()).ConfigureAwait(false);
    }
}
