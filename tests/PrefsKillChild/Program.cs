using System;
using System.Globalization;
using System.IO;
using System.Text;
using System.Threading;
using Engine;

// Writes rounds into a preference store until killed: each round sets k0..k19 to the same N, flushes,
// then reports N on stdout, so whatever the parent read last is known to be on disk.
// Usage: PrefsKillChild <prefs file>. Carries on from the N already stored there.

const int KeyCount = 20;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsKillChild <prefs file>");
    return 2;
}

// If the parent dies without killing us, its end of our stdin closes: stop instead of writing forever.
var watchdog = new Thread(() =>
{
    try
    {
        Console.In.ReadToEnd();
    }
    catch (IOException)
    {
    }
    Environment.Exit(3);
}) { IsBackground = true };
watchdog.Start();

var store = new PreferenceStore(args[0], line => Console.Error.WriteLine(line));
int n = store.GetInt("k0", -1) + 1;
var keys = new string[KeyCount];
for (int i = 0; i < KeyCount; i++)
    keys[i] = "k" + i.ToString(CultureInfo.InvariantCulture);

// Raw and unbuffered: one write per line, so the parent never sees half a number.
using Stream stdout = Console.OpenStandardOutput();
while (true)
{
    foreach (string key in keys)
        store.SetInt(key, n);
    if (!store.Flush())
        return 1;
    stdout.Write(Encoding.ASCII.GetBytes(n.ToString(CultureInfo.InvariantCulture) + "\n"));
    n++;
}
