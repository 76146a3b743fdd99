namespace Quenby.Publisher;

/// <summary>The typed shape of the whole local publisher configuration file.</summary>
public sealed class LocalConfigJsonArryModel
{
    public LocalConfigModel wechat = new();
    public LocalConfigModel test = new();
}
