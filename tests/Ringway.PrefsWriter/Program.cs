using Ringway.Engine;
using Ringway.PrefsWriter;

// Writes and flushes the preferences in DATA_FOLDER in a loop until it is killed, going on from the counter it
// finds there, and prints each counter value once the flush that stored it has returned.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Ringway.PrefsWriter DATA_FOLDER");
    return 2;
}
var prefs = new Preferences(args[0], new Log(console: Console.Error));
var counter = Snapshot.Read(prefs);
Console.WriteLine("ready");
while (true)
{
    Snapshot.Write(prefs, ++counter);
    if (!prefs.Flush()) return 1;
    Console.WriteLine(counter);
}
