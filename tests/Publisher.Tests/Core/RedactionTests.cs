namespace Quenby.Publisher.Tests;

/// <summary>Secrets never reach the log: masked by member name in addresses and in reply bodies.</summary>
public sealed class RedactionTests
{
    [Theory]
    [InlineData("https://api.example/gss?m=login&code=abc123&uid=5", "https://api.example/gss?m=login&code=***&uid=5")]
    [InlineData("https://api.example/x?access_token=t1&ACCESS_TOKEN=t2&accessToken=t3", "https://api.example/x?access_token=***&ACCESS_TOKEN=***&accessToken=***")]
    [InlineData("https://api.example/x?session%5Fkey=s1&Session%5fKey=s2&sessionKey=s3", "https://api.example/x?session%5Fkey=***&Session%5fKey=***&sessionKey=***")]
    [InlineData("https://api.example/x?openid=o&unionid=u&api_key=k&apiKey=k&secret=s&password=p&signature=g", "https://api.example/x?openid=***&unionid=***&api_key=***&apiKey=***&secret=***&password=***&signature=***")]
    [InlineData("https://api.example/x?wx_refresh_token=r&level_id=3&status=start", "https://api.example/x?wx_refresh_token=***&level_id=3&status=start")]
    [InlineData("https://player:hunter2@api.example/x?m=1", "https://***@api.example/x?m=1")]
    [InlineData("https://api.example/cb#access_token=t&state=ok", "https://api.example/cb#access_token=***&state=ok")]
    [InlineData("https://api.example/cb?m=1#token=t", "https://api.example/cb?m=1#token=***")]
    [InlineData("gss?m=gconfig&uid=57", "gss?m=gconfig&uid=57")]
    public void AddressesLoseTheirSecretsAndKeepTheRest(string url, string logged) => Assert.Equal(logged, KoRedact.Url(url));

    [Theory]
    [InlineData("""{"code":0,"uid":57,"openid":"o-1","session_key":"sk-1","token":"t-1"}""", """{"code":0,"uid":57,"openid":"***","session_key":"***","token":"***"}""")]
    [InlineData("""{"data":{"user":{"sessionKey":"sk","unionId":"u"}},"list":[{"Api_Key":"k"}]}""", """{"data":{"user":{"sessionKey":"***","unionId":"***"}},"list":[{"Api_Key":"***"}]}""")]
    [InlineData("""{"link":"https://x.example/a?token=t&m=1"}""", """{"link":"https://x.example/a?token=***&m=1"}""")]
    [InlineData("""<html>{"session_key":"sk-2", "msg":"ok""", """<html>{"session_key":"***", "msg":"ok""")]
    [InlineData("uid=5&code=zZ9&openid=o9", "uid=5&code=***&openid=***")]
    public void RepliesLoseTheirSecretsWhereverTheyAre(string body, string logged) => Assert.Equal(logged, KoRedact.Reply(body));

    [Fact]
    public void AReplyIsNeverLoggedWhole()
    {
        var body = "{\"list\":[" + string.Join(",", Enumerable.Range(0, 200).Select(i => $"{{\"n\":{i}}}")) + "]}";
        var logged = KoRedact.Reply(body);
        Assert.StartsWith(body[..KoRedact.ReplyChars], logged);
        Assert.EndsWith("(" + body.Length + " chars)", logged);
    }
}
