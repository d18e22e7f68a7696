/*
 * Checks when preferences reach the disk and where the data folder is placed. The saving tests
 * write through PlayerPrefs on a host with a temporary folder of its own, then read the values
 * back through a second host or a new PreferenceStore, so they must have passed through
 * prefs.json. The folder tests ask AppInfo directly and hand in the environment lookup as a
 * function, so the machine's own variables do not affect the result.
 */
using System;
using System.IO;
using Engine.Core;
using Engine.Hosting;
using Engine.Prefs;
using Xunit;

namespace Engine.Tests;

public class RuntimeStoreTests
{
    [Fact]
    public void WritesAreSavedAtTheEndOfTheFrameAndReadBackByTheNextRun()
    {
        // A new folder for every run, so a prefs.json left by an earlier one cannot make the test
        // pass.
        string dir = Path.Combine(Path.GetTempPath(), "sf-tests", Guid.NewGuid().ToString("N"));
        // PlayerPrefs names no host, so this one is disposed of before the second opens the same
        // folder.
        using (var first = new HeadlessHost(new RuntimeOptions { DataDirectory = dir }))
        {
            PlayerPrefs.SetInt("gold", 500);
            PlayerPrefs.SetFloat("MouseSensitivity", 0.4f);
            PlayerPrefs.SetString("InstallTime", "2026-01-05 12:00:00");
            Assert.False(File.Exists(Path.Combine(dir, "prefs.json"))); // nothing on disk mid-frame
            first.Step();
            Assert.True(File.Exists(Path.Combine(dir, "prefs.json")));
        }
        using var second = new HeadlessHost(new RuntimeOptions { DataDirectory = dir });
        Assert.Equal(500, PlayerPrefs.GetInt("gold"));
        Assert.Equal(0.4f, PlayerPrefs.GetFloat("MouseSensitivity"));
        Assert.Equal("2026-01-05 12:00:00", PlayerPrefs.GetString("InstallTime"));
        Assert.Equal(0, PlayerPrefs.GetInt("MouseSensitivity")); // a float read as an int is the default
    }

    [Theory]
    [InlineData(null, "")]          // no home folder at all
    [InlineData("rel/data", "/h")]  // a relative $XDG_DATA_HOME
    public void TheDataFolderIsAlwaysAbsolute(string? xdg, string home)
    {
        // The lookup answers for XDG_DATA_HOME alone, so the game's own variable counts as unset
        // here.
        string dir = AppInfo.DefaultDataDirectory("studio.some.game", "SOME_GAME_DATA", k => k == "XDG_DATA_HOME" ? xdg : null, home);
        Assert.True(Path.IsPathRooted(dir), dir);
        Assert.EndsWith("studio.some.game", dir);
        // and a folder handed in relative is pinned where the game started, before anything moves
        Assert.Equal(Path.GetFullPath("some/where"), new AppInfo("some/where").PersistentDataPath);
    }

    [Theory]
    [InlineData("/data/elsewhere", "/data/elsewhere")] // the game's own variable wins
    [InlineData(" ", "/x/share/studio.some.game")]     // a blank one does not count
    [InlineData(null, "/x/share/studio.some.game")]
    public void TheGamesVariableMovesTheDataFolder(string? variable, string expected)
    {
        string? Env(string k) => k switch { "SOME_GAME_DATA" => variable, "XDG_DATA_HOME" => "/x/share", _ => null };
        Assert.Equal(expected, AppInfo.DefaultDataDirectory("studio.some.game", "SOME_GAME_DATA", Env, "/h"));
        // With no variable name given, a set SOME_GAME_DATA is not consulted: even the first case
        // lands under /x/share.
        Assert.Equal("/x/share/studio.some.game", AppInfo.DefaultDataDirectory("studio.some.game", null, Env, "/h"));
    }

    [Fact]
    public void LosingFocusSavesAtOnce()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sf-tests", Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir });
        PlayerPrefs.SetInt("levelCompleted", 7);
        // No frame is stepped, so the save can only come from the loss of focus.
        host.Runtime.SetFocus(false);
        Assert.Equal(7, new PreferenceStore(Path.Combine(dir, "prefs.json")).GetInt("levelCompleted"));
    }
}
