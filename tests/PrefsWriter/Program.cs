using Racing.App.Benchmarks;
using Racing.Engine.Persistence;

// Child process for the store's tests.
//   PrefsWriter <file> <key count> <value length>   rewrites the store until it is killed (see StoreWriter)
//   PrefsWriter lock <folder>                       holds the folder's lock until its input closes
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
return StoreWriter.Run(args[0], int.Parse(args[1]), int.Parse(args[2]), Console.Out, Console.Error);
