using Engine.Audio;
using Engine.Prefs;
using Game.FrontEnd;
using Game.Shared;

namespace Game.LevelPlay;

// The result stings and the coins. The lose panel turns the listener's volume to 0 to hush the level
// behind it, so these play on a source that ignores it and follow the "Sound" setting themselves.
public partial class GameplayControl
{
    public AudioSource? stingSound;

    void Sting(string name)
    {
        if (stingSound == null || PlayerPrefs.GetInt(Keys.Sound) != 1) return;
        stingSound.PlayOneShot(Sounds.Get(name));
    }

    void AddGold(int coins, string source)
    {
        FrontEndServices.AddCoins(coins, source);
        if (coins > 0) Sting(GameSounds.Coin);
    }
}
