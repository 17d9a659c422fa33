using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Level;

/// <summary>The coin balance: never negative, written to the preferences at every change.</summary>
public sealed class MoneySystem : Component
{
    public const string PlayerMoneyPrefsId = PreferenceKeys.PlayerMoneyName;

    /// <summary>
    /// The preference the balance lives under: the player's coins unless scene data says otherwise, so a
    /// sample that spends and earns keeps its own balance and never touches the player's.
    /// </summary>
    public string PrefsKey = PlayerMoneyPrefsId;

    int _playerMoney;

    protected override void OnCreate()
    {
        // A negative balance can only come from a hand-edited file; the balance is never negative, so it reads as 0.
        _playerMoney = Math.Max(0, World.Preferences.GetInt(PrefsKey, 0));
    }

    public int PlayerMoney
    {
        get => _playerMoney;
        set
        {
            _playerMoney = Math.Max(0, value);
            World.Preferences.SetInt(PrefsKey, _playerMoney);
        }
    }

    public bool IsPurchasable(int price) => _playerMoney >= price;

    /// <summary>Adds a positive amount; false, and nothing changes, for 0 or less.</summary>
    public bool Add(int money)
    {
        if (money <= 0) return false;
        PlayerMoney = SaturatingAdd(_playerMoney, money);
        return true;
    }

    /// <summary>Takes an amount the balance covers; false, and nothing changes, when it does not.</summary>
    public bool Decrement(int money)
    {
        if (_playerMoney < money) return false;
        PlayerMoney = SaturatingAdd(_playerMoney, -(long)money);
        return true;
    }

    // A balance near the top of the range stays there rather than wrapping to a negative number.
    static int SaturatingAdd(int balance, long amount) => (int)Math.Clamp(balance + amount, int.MinValue, int.MaxValue);
}
