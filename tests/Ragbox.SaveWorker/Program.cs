using Ragbox.Engine.Persistence;

// Saves two rooms over one file, turn about, until it is killed: the crash test's child process.
// Arguments: target file, first room file, second room file.
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: Ragbox.SaveWorker <target> <room-a> <room-b>");
    return 2;
}
var rooms = new[] { File.ReadAllBytes(args[1]), File.ReadAllBytes(args[2]) };
Console.WriteLine("ready");
Console.Out.Flush();
for (long i = 0; ; i++) RoomFile.WriteBytes(args[0], rooms[i % 2]);
