using System.Globalization;
using Dashline.Engine.Prefs;

// Usage: PrefsCrashProbe STORE_FILE
// Opens the store, then forever: writes the next flush number under several keys and a long string, flushes, and
// prints the number once the flush has returned. The test kills it at random moments and checks what survived.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsCrashProbe STORE_FILE");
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
