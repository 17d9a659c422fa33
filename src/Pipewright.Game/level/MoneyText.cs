using System.Globalization;
using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Level;

/// <summary>The coin label: the balance in plain digits, written once when the scene starts.</summary>
public class MoneyText : InjectedMono
{
    [In] protected MoneySystem _money = null!;
    [Get] protected UiText _text = null!;

    public override void OnSyncStart()
    {
        if (_text == null || _money == null) { World.Log.Warning($"{this}: needs a UiText on its object and a MoneySystem in the system object."); return; }
        _text.Text = _money.PlayerMoney.ToString(CultureInfo.InvariantCulture);
    }
}
