/*
 * Runs the bot on level 28 and prints its state now and then for someone to read. It has no
 * asserts, so it fails only when something throws.
 */
using System;
using System.IO;
using System.Linq;
using Engine;
using Game;
using Game.Bot;
using Kits;
using Xunit;
using Xunit.Abstractions;
namespace Enemies.Tests;
public class Scratch
{
    readonly ITestOutputHelper o;
    public Scratch(ITestOutputHelper o) => this.o = o;
    [Fact]
    public void Bot()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sf-scr-bot" + Guid.NewGuid());
        using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir });
        GameBoot.Launch(host.Runtime, new LaunchOptions { Level = 28, Autoplay = true });
        var bot = host.Runtime.FindObjectOfType<BotDriver>()!;
        bot.report = s => o.WriteLine("REPORT " + s);
        // Ends at the bot's result or after 60 x 300 = 18000 steps, whichever comes first.
        for (int i = 0; i < 60 * 300 && bot.Result == null; i++)
        {
            host.Step();
            // Prints at steps 0, 30 and so on up to 270, ten lines at most, so only the opening of
            // the run is traced.
            if (i % 30 == 0 && i < 300)
            {
                var p = host.Runtime.FindObjectOfType<FPSPlayer>();
                // Switched-off agents and the soldier template are left out, so the count covers
                // agents at work.
                var ais = host.Runtime.FindObjectsOfType<AI>().Where(a => a.enabled && a.name != "SoldierTemplate").ToList();
                // An attackTime still ahead of the clock counts the agent as shooting; the same
                // test picks the distances in the list.
                int attacking = ais.Count(a => a.attackTime > Time.time);
                var pp = p?.transform.position ?? default;
                string near = string.Join(",", ais.Where(a => a.attackTime > Time.time).Select(a => (System.Numerics.Vector3.Distance(a.transform.position, pp)).ToString("F0")));
                o.WriteLine($"{Time.timeSinceLevelLoad:F0} hp {p?.hitPoints:F1} kills {PlayerPrefs.GetInt("EnemyKilled")} alive {ais.Count} shooting {attacking} [{near}] hunters {ais.Count(a=>a.huntPlayer)} pos {pp} ammo {p?.GetComponentInChildren<PlayerWeapons>()?.CurrentWeaponBehaviorComponent?.ammo} {p?.GetComponentInChildren<PlayerWeapons>()?.CurrentWeaponBehaviorComponent?.reserveAmmo}| {bot.Debugging} cur {p?.GetComponentInChildren<PlayerWeapons>()?.currentWeapon} own1 {p?.GetComponentInChildren<PlayerWeapons>()?.Owns(1)} own4 {p?.GetComponentInChildren<PlayerWeapons>()?.Owns(4)} pref3 {PlayerPrefs.GetInt("weaponsPref3")} sel {p?.GetComponent<InputControl>()?.selectWeapon} a1 {p?.GetComponentInChildren<PlayerWeapons>()?.Slot(1)?.ammo}");
            }
        }
    }
}
