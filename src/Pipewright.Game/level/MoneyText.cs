using System.Globalization;
using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Level;

/// <summary>
/// The coin label: the balance in plain digits, written when the scene starts and kept with the
/// balance afterwards. A gain counts up over <see cref="CountSeconds"/>, so a win's coins are seen
/// arriving; a loss of coins shows at once. A balance longer than <see cref="FitDigits"/> digits is
/// drawn smaller so it stays on one line in its box.
/// </summary>
public class MoneyText : InjectedMono
{
    /// <summary>How long a gain takes to count up on the label.</summary>
    public const float CountSeconds = 0.6f;

    /// <summary>The digits the label holds at its own font size; longer balances shrink to the same width.</summary>
    public const int FitDigits = 7;

    float _fontSize;

    [In] protected MoneySystem _money = null!;
    [Get] protected UiText _text = null!;

    int _shown, _from, _target;
    float _elapsed;

    /// <summary>The amount the label shows now.</summary>
    public int Shown => _shown;

    public override void OnSyncStart()
    {
        if (_text == null || _money == null) { World.Log.Warning($"{this}: needs a UiText on its object and a MoneySystem in the system object."); return; }
        _fontSize = _text.FontSize;
        // One line always: a long balance wrapped onto two, each half unreadable.
        _text.Wrap = false;
        _shown = _from = _target = _money.PlayerMoney;
        Write();
    }

    protected override void OnFrame()
    {
        if (_text == null || _money == null) return;
        int balance = _money.PlayerMoney;
        if (balance == _shown && balance == _target) return;
        if (balance != _target)
        {
            _from = balance < _shown ? balance : _shown;
            _target = balance;
            _elapsed = 0f;
        }
        _elapsed += World.Time.Delta;
        float k = Math.Min(1f, _elapsed / CountSeconds);
        _shown = k >= 1f ? _target : _from + (int)((long)(_target - _from) * k);
        Write();
    }

    // Only on a change: the label's text is not rebuilt in frames where nothing moved.
    void Write()
    {
        _text.Text = _shown.ToString(CultureInfo.InvariantCulture);
        _text.FontSize = _fontSize * Math.Min(1f, FitDigits / (float)_text.Text.Length);
    }
}
