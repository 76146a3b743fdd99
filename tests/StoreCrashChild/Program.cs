using Quenby.Platform.Logging;
using Quenby.Platform.Storage;

// Usage: StoreCrashChild STORE_FILE
// Counts on from the stored "counter", storing with each value a "payload" that must match it,
// and prints each value once its flush has returned. Runs until killed.
Log.ConsoleEnabled = false;
Log.FileEnabled = false;
var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
using var store = KeyValueStore.Open(args[0]);
int counter = store.GetInt("counter");
while (true)
{
    counter++;
    store.SetInt("counter", counter);
    store.SetString("payload", Payload(counter));
    store.Flush();
    output.WriteLine(counter);
}

static string Payload(int n) => string.Concat(Enumerable.Repeat(n.ToString("D8"), 512));
