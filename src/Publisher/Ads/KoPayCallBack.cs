namespace Quenby.Publisher;

/// <summary>The caller of a payment: success, or failure with a reason.</summary>
public sealed class KoPayCallBack
{
    public Action? onSuccess;
    public Action<string>? onFail;

    public KoPayCallBack()
    {
    }

    public KoPayCallBack(Action? onSuccess, Action<string>? onFail)
    {
        this.onSuccess = onSuccess;
        this.onFail = onFail;
    }
}
