using System;
using System.Globalization;
using System.IO;
using System.Text;
using System.Threading;
using Engine.Prefs;

// Writes rounds into a file until killed: each round writes the same N everywhere in the file, saves it,
// then reports N on stdout, so whatever the parent read last is known to be on disk.
// Usage: PrefsKillChild <file> [prefs|notifications|catalogue]. Carries on from the N already stored there.
//   prefs          the preference store: k0..k19 = N
//   notifications  the reminder schedule: 20 reminders titled "round N"
//   catalogue      the weapon catalogue: every gun priced N

const int KeyCount = 20;

if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("usage: PrefsKillChild <file> [prefs|notifications|catalogue]");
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
})
{ IsBackground = true };
watchdog.Start();

string file = args[0];
string writer = args.Length > 1 ? args[1] : "prefs";
Func<int> carryOn;
Func<int, bool> writeRound;
switch (writer)
{
    case "prefs":
        {
            var store = new PreferenceStore(file, line => Console.Error.WriteLine(line));
            var keys = new string[KeyCount];
            for (int i = 0; i < KeyCount; i++)
                keys[i] = "k" + i.ToString(CultureInfo.InvariantCulture);
            carryOn = () => store.GetInt("k0", -1) + 1;
            writeRound = n =>
            {
                foreach (string key in keys)
                    store.SetInt(key, n);
                return store.Flush();
            };
            break;
        }
    case "notifications":
        {
            var schedule = new Platform.Notifications.JsonFileNotifications(file, () => new DateTime(2026, 1, 5, 12, 0, 0), line => Console.Error.WriteLine(line), _ => { });
            carryOn = () => schedule.Scheduled.Count == 0 ? 0 : int.Parse(schedule.Scheduled[0].Title[6..], CultureInfo.InvariantCulture) + 1;
            writeRound = n =>
            {
                schedule.CancelAll();
                string title = "round " + n.ToString(CultureInfo.InvariantCulture);
                for (int i = 0; i < KeyCount; i++)
                    schedule.Schedule(TimeSpan.FromDays(i + 1), title, "Come back, soldier!", "icon");
                schedule.Save();
                return true;
            };
            break;
        }
    case "catalogue":
        {
            var catalogue = File.Exists(file) ? Game.WeaponStore.WeaponCatalogue.Read(file) : Game.WeaponStore.WeaponCatalogue.LoadSeed();
            carryOn = () => File.Exists(file) ? catalogue.weapons!.rifleWeapons[0].price + 1 : 0;
            writeRound = n =>
            {
                foreach (var gun in catalogue.weapons!.rifleWeapons) gun.price = n;
                foreach (var gun in catalogue.weapons!.shotWeapons) gun.price = n;
                Game.WeaponStore.WeaponCatalogue.Write(file, catalogue);
                return true;
            };
            break;
        }
    default:
        Console.Error.WriteLine($"unknown writer '{writer}'");
        return 2;
}

int round = carryOn();
// Raw and unbuffered: one write per line, so the parent never sees half a number.
using Stream stdout = Console.OpenStandardOutput();
while (true)
{
    if (!writeRound(round))
        return 1;
    stdout.Write(Encoding.ASCII.GetBytes(round.ToString(CultureInfo.InvariantCulture) + "\n"));
    round++;
}
