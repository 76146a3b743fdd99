using System.Reflection;
using System.Runtime.CompilerServices;
using Quenby.Platform.Logging;
using Quenby.Platform.Storage;

namespace Quenby.Tests;

/// <summary>
/// Keeps a test run's store and log in a temporary folder of its own, away from the player's
/// data folder, and the log off the console. Linked into every test project that uses the engine.
/// </summary>
internal static class TestDataFolder
{
    [ModuleInitializer]
    internal static void Initialize()
    {
        string project = Assembly.GetExecutingAssembly().GetName().Name ?? "tests";
        string folder = Path.Combine(Path.GetTempPath(), $"quenby-{project}-{Environment.ProcessId}");
        DataPaths.DataDirectory = folder;
        Log.ConsoleEnabled = false;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            Log.FileEnabled = false;
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        };
    }
}
