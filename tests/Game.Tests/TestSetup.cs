using System.Runtime.CompilerServices;
using Quenby.Platform.Logging;
using Quenby.Platform.Storage;

namespace Quenby.Game.Tests;

internal static class TestSetup
{
    /// <summary>Keeps the test run's log and data out of the player's data folder and off the console.</summary>
    [ModuleInitializer]
    internal static void Initialize()
    {
        string folder = Path.Combine(Path.GetTempPath(), $"quenby-game-tests-{Environment.ProcessId}");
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
