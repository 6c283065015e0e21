using Racing.Engine;
using Racing.Engine.Persistence;

// Child process for the store's tests and benchmark.
//   PrefsWriter <file> <key count> <value length>   rewrites the store until it is killed
//   PrefsWriter lock <folder>                       holds the folder's lock until its input closes
// Every flushed state is self-consistent: "counter" holds n and every "key{i}" holds "n|" plus filler,
// so whoever reads the file after a kill can tell a whole state from a torn one.
// It continues from the counter it finds, and prints "ready" once its first write is done.
if (args.Length == 2 && args[0] == "lock")
{
    using var held = DataFolderLock.TryAcquire(args[1], out var problem, out _);
    Console.Out.WriteLine(held != null ? "locked" : "refused: " + problem);
    Console.Out.Flush();
    Console.In.ReadToEnd();
    return 0;
}
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: PrefsWriter <file> <key count> <value length> | PrefsWriter lock <folder>");
    return 2;
}

var log = new Log(writeToConsole: false);
var store = new PreferenceStore(args[0], log);
// Leftovers of earlier kills are reported and dealt with; anything that stops saving is a failure.
if (store.ReadOnlyReason != null || log.Entries.Any(e => e.Level == LogLevel.Error))
{
    Console.Error.WriteLine(string.Join(Environment.NewLine, log.Messages));
    return 3;
}

int keyCount = int.Parse(args[1]);
var keys = Enumerable.Range(0, keyCount).Select(i => $"key{i}").ToArray();
// Mixed-width text so a torn write could cut through a multi-byte character.
string filler = string.Concat(Enumerable.Repeat("赛车x", int.Parse(args[2]) / 3 + 1))[..int.Parse(args[2])];

int counter = store.GetInt("counter");
bool announced = false;
while (true)
{
    counter++;
    string value = $"{counter}|{filler}";
    foreach (var key in keys) store.SetString(key, value);
    store.SetInt("counter", counter);
    store.Flush();
    if (store.IsDirty)
    {
        Console.Error.WriteLine(string.Join(Environment.NewLine, log.Messages));
        return 4;
    }
    if (!announced)
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        announced = true;
    }
}
