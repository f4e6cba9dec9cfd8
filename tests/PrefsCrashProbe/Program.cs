using System.Globalization;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;

// Usage: PrefsCrashProbe STORE_FILE
// Opens the store, then forever: writes the next flush number under several keys and a long string, flushes, and
// prints the number once the flush has returned. The test kills it at random moments and checks what survived.
//
// Usage: PrefsCrashProbe --read STORE_FILE KEY
// Opens the store, prints "value: " and the string at KEY, "read-only: " and whether the store could only be read,
// changes KEY, closes the store and prints every line the store logged as "log: LINE". The read-only test runs it as
// a user who cannot write the store's folder.
if (args.Length == 3 && args[0] == "--read")
{
    var log = new MemoryLog();
    using (var read = new SqlitePreferenceStore(args[1], log))
    {
        Console.Out.WriteLine("value: " + read.GetString(args[2], "(none)"));
        Console.Out.WriteLine("read-only: " + read.IsReadOnly.ToString(CultureInfo.InvariantCulture));
        read.SetString(args[2], "changed");
    }

    foreach (string line in log.Lines)
    {
        Console.Out.WriteLine("log: " + line);
    }

    return 0;
}

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsCrashProbe STORE_FILE | PrefsCrashProbe --read STORE_FILE KEY");
    return 2;
}

using var store = new SqlitePreferenceStore(args[0]);
int n = store.GetInt("flush");
string padding = new('x', 2000);
while (true)
{
    n++;
    store.SetInt("flush", n);
    store.SetString("flush.text", n.ToString(CultureInfo.InvariantCulture));
    store.SetInt("slot." + (n % 64).ToString(CultureInfo.InvariantCulture), n);

    // A large value spreads each transaction over several pages, so a kill can land inside a multi-page write.
    store.SetString("padding", padding + n.ToString(CultureInfo.InvariantCulture));
    store.Flush();
    if (store.PendingChangeCount != 0)
    {
        // A failed flush is logged and kept pending by the store; the test must not count it as complete.
        Console.Error.WriteLine($"flush {n} failed");
        return 3;
    }

    Console.Out.WriteLine(n);
    Console.Out.Flush();
}
