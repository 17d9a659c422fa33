using System.Globalization;
using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Level;

namespace Pipewright.Game.Samples;

/// <summary>
/// Money sample: two buttons earn 10 and spend 20 coins; every frame the label shows the balance and
/// the spend button is interactable exactly while 20 coins are affordable.
/// </summary>
public sealed class MoneyExample : InjectedMono
{
    /// <summary>What one press of the spend button costs.</summary>
    public const int DecrementPrice = 20;

    [In] MoneySystem _moneySystem = null!;

    public UiText? MoneyText;
    public UiButton? Decrement;

    /// <summary>Bound to the earn button.</summary>
    public void OnIncrepemtnWith10() => _moneySystem.Add(10);

    /// <summary>Bound to the spend button; refused (balance unchanged) when the balance is short.</summary>
    public void OnDecrementWith20() => _moneySystem.Decrement(DecrementPrice);

    protected override void OnFrame()
    {
        if (MoneyText != null) MoneyText.Text = _moneySystem.PlayerMoney.ToString(CultureInfo.InvariantCulture);
        if (Decrement != null) Decrement.Interactable = _moneySystem.IsPurchasable(DecrementPrice);
    }
}
