/*
 * Plays the money sample through its buttons and checks the shown balance, the stored balance and
 * whether spending is allowed. Load writes the starting balance to the preferences before the
 * scene loads, and Tap then sends real screen input, so the whole path from button to label is
 * covered.
 */
using Pipewright.Engine;
using Pipewright.Game.Level;

namespace Pipewright.Game.Tests.Samples;

public sealed class MoneySampleTests
{
    const string SampleKey = "SampleMoney";

    static HeadlessHost Load(int balance) =>
        SampleScenes.Load("sample_money", world => world.Preferences.SetInt(SampleKey, balance));

    static string Balance(HeadlessHost host) => host.Object("Canvas/Balance").GetComponent<UiText>()!.Text;
    static UiButton Decrement(HeadlessHost host) => host.Object("Canvas/Decrement").GetComponent<UiButton>()!;

    static void Tap(HeadlessHost host, string button)
    {
        host.Input.Tap(host.Object(button).GetComponent<UiRect>()!.ScreenRect.Center);
        host.Step(2);
    }

    /// <summary>
    /// 19 and 20 sit on either side of the price, so a comparison that is off by one fails.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(19, false)]
    [InlineData(20, true)]
    [InlineData(21, true)]
    public void The_spend_button_is_interactable_exactly_while_twenty_coins_are_affordable(int balance, bool interactable)
    {
        var host = Load(balance);
        Assert.Equal(balance.ToString(), Balance(host));
        Assert.Equal(interactable, Decrement(host).Interactable);
    }

    [Fact]
    public void Tapping_the_buttons_earns_and_spends_and_refuses_what_the_balance_does_not_cover()
    {
        // Starts one coin short: 19 refuses the spend, earning 10 gives 29, and spending 20 leaves
        // 9, which is too little again.
        var host = Load(19);

        Tap(host, "Canvas/Decrement"); // greyed out: nothing is spent
        Assert.Equal("19", Balance(host));

        Tap(host, "Canvas/Increment");
        Assert.Equal("29", Balance(host));
        Assert.True(Decrement(host).Interactable);

        Tap(host, "Canvas/Decrement");
        Assert.Equal("9", Balance(host));
        Assert.False(Decrement(host).Interactable);
        Assert.Equal(9, host.World.Preferences.GetInt(SampleKey));
    }

    [Fact]
    public void The_sample_spends_its_own_coins_never_the_players()
    {
        // Only the player's key is filled, so the sample starts at 0. Two earnings are needed to
        // afford one spend: 0 + 10 + 10 - 20 = 0, while the player's 500 stays untouched.
        var host = SampleScenes.Load("sample_money", world => world.Preferences.SetInt(MoneySystem.PlayerMoneyPrefsId, 500));
        Assert.Equal("0", Balance(host));
        Tap(host, "Canvas/Increment");
        Tap(host, "Canvas/Increment");
        Tap(host, "Canvas/Decrement");
        Assert.Equal("0", Balance(host));
        Assert.Equal(500, host.World.Preferences.GetInt(MoneySystem.PlayerMoneyPrefsId));
    }
}
