namespace Quenby.Publisher;

/// <summary>The caller of an HTTP request: the response body on success, the error text on failure.</summary>
public sealed class HttpRequestCallBack
{
    public Action<string>? onSuccess;
    public Action<string>? onFail;

    public HttpRequestCallBack()
    {
    }

    public HttpRequestCallBack(Action<string>? onSuccess, Action<string>? onFail)
    {
        this.onSuccess = onSuccess;
        this.onFail = onFail;
    }
}
