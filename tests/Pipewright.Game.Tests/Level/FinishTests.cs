/*
 * Drives finished levels through the real level frame in a headless build, and checks how a finish
 * signal turns into coins, scenery signals and a delayed pop-up. A test builds level1, fires a
 * FinishSignal on the level's bus and then steps the host's clock to either side of the expected
 * delay. Coins are read both from MoneySystem and from the stored preference, so that a balance
 * held in memory alone would not pass. The pop-ups are read by scene path through the small
 * helpers at the top.
 */
using Pipewright.Engine;
using Pipewright.Game.Level;
using Pipewright.Game.Scenery;

namespace Pipewright.Game.Tests.Level;

public sealed class FinishTests
{
    static LevelBuild Level()
    {
        var build = LevelBuild.Create();
        build.Load("level1");
        return build;
    }

    /// <summary>
    /// ActiveSelf is the panel's own flag, so this tells whether the pop-up was switched on,
    /// whatever the state of its parents.
    /// </summary>
    static bool Shown(LevelBuild build, string popUp) => build.Object($"Canvas/{popUp}/Panel").ActiveSelf;
    static bool EarnShown(LevelBuild build, string popUp) => build.Object($"Canvas/{popUp}/Panel/Box/Earn").ActiveSelf;
    static string EarnText(LevelBuild build, string popUp) => build.Object($"Canvas/{popUp}/Panel/Box/Earn/Amount").GetComponent<UiText>()!.Text;

    [Fact]
    public void A_win_credits_its_coins_at_once_and_shows_its_pop_up_three_seconds_later()
    {
        using var build = Level();
        Assert.False(Shown(build, "Win"));
        Assert.False(Shown(build, "Lose"));
        var grass = new List<double>();
        build.Bus.Sub<GrassScaling.OnFinishChangeScale>(_ => grass.Add(build.World.Time.Now));

        // The time is taken before firing, so the grass assertion below also proves that the
        // scenery signal went out in the same frame and exactly once.
        double at = build.World.Time.Now;
        build.Fire(new FinishLevelHandler.FinishSignal(true, 100, true));
        Assert.Equal([at], grass); // the scenery hears of the win at once
        // The coins are stored with the win itself: quitting during the celebration keeps them.
        Assert.Equal(100, build.Pref(MoneySystem.PlayerMoneyPrefsId));

        // 2.95 s and then 0.1 s more bracket the three-second delay: hidden at 2.95, shown by
        // 3.05.
        build.Host.StepSeconds(2.95f);
        Assert.False(Shown(build, "Win"));

        build.Host.StepSeconds(0.1f);
        Assert.True(Shown(build, "Win"));
        Assert.True(EarnShown(build, "Win"));
        Assert.Equal("$100", EarnText(build, "Win"));
        Assert.Equal(100, build.Get<MoneySystem>().PlayerMoney);
        Assert.Equal(100, build.Pref(MoneySystem.PlayerMoneyPrefsId));
        Assert.False(Shown(build, "Lose"));
    }

    [Fact]
    public void The_coin_label_counts_up_with_the_win_and_follows_every_later_change()
    {
        using var build = Level();
        var label = build.Object("Canvas/Hud/Coins/Amount").GetComponent<UiText>()!;
        // Parses the label's text anew at each call, so it follows what the player sees and not
        // the balance behind it. A label with anything but a number would throw here.
        int Shown() => int.Parse(label.Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(0, Shown());

        build.Fire(new FinishLevelHandler.FinishSignal(true, 100, true));
        Assert.Equal(100, build.Get<MoneySystem>().PlayerMoney);
        var seen = new List<int> { Shown() };
        // The cap of 120 readings ends the loop if the label never reaches 100; the assertion on
        // the last reading then reports it.
        while (Shown() != 100 && seen.Count < 120) { build.Host.Step(); seen.Add(Shown()); }
        Assert.Equal(100, seen[^1]);
        Assert.Contains(seen, v => v is > 0 and < 100); // counted, not jumped
        Assert.Equal(seen.OrderBy(v => v), seen);
        // The upper bound takes 60 steps a second and leaves room for the reading made before the
        // first step and for one frame of rounding. The lower bound of 20 rejects a count too
        // quick to be seen.
        Assert.InRange(seen.Count, 20, (int)(MoneyText.CountSeconds * 60) + 2);

        build.Get<MoneySystem>().Decrement(30); // spending shows at once
        build.Host.Step();
        Assert.Equal(70, Shown());
    }

    /// <summary>
    /// Parameters are the points in the signal, its show flag, the balance expected afterwards and
    /// whether the amount part is visible.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0, true)]     // nothing to credit, the pop-up still shows
    [InlineData(20, false, 20, false)] // credited, amount part hidden
    [InlineData(-5, true, 0, true)]    // a negative amount credits nothing
    public void Win_amounts_and_their_display(int points, bool showPoints, int credited, bool earnShown)
    {
        using var build = Level();
        build.Fire(new FinishLevelHandler.FinishSignal(true, points, showPoints));
        build.Host.StepSeconds(FinishLevelHandler.WinPopUpDelay + 0.05f);
        Assert.True(Shown(build, "Win"));
        Assert.Equal(earnShown, EarnShown(build, "Win"));
        Assert.Equal(credited, build.Get<MoneySystem>().PlayerMoney);
    }

    [Fact]
    public void A_loss_shows_its_pop_up_after_one_second_without_the_amount_or_coins()
    {
        using var build = Level();
        var grass = 0;
        build.Bus.Sub<GrassScaling.OnFinishChangeScale>(_ => grass++);
        build.Fire(new FinishLevelHandler.FinishSignal(false, 50, true));
        build.Host.StepSeconds(0.95f);
        Assert.False(Shown(build, "Lose"));
        build.Host.StepSeconds(0.1f);
        Assert.True(Shown(build, "Lose"));
        Assert.False(EarnShown(build, "Lose"));
        // The amount is written into the label even though its Earn object stays hidden on a loss.
        Assert.Equal("$50", EarnText(build, "Lose"));
        Assert.Equal(0, build.Get<MoneySystem>().PlayerMoney);
        // Neither the coins nor the grass signal belong to a loss, although the signal carries 50
        // points and asks to show them.
        Assert.Equal(0, grass);
        Assert.False(Shown(build, "Win"));
    }

    [Fact]
    public void Every_signal_runs_its_own_sequence()
    {
        using var build = Level();
        build.Fire(new FinishLevelHandler.FinishSignal(true, 100, true));
        build.Host.StepSeconds(0.5f);
        build.Fire(new FinishLevelHandler.FinishSignal(true, 100, true));
        build.Fire(new FinishLevelHandler.FinishSignal(false, 50, true));
        // The loss was fired at 0.5 s and is due at 1.5 s; this step ends at 1.6 s, when neither
        // win pop-up is due yet.
        build.Host.StepSeconds(1.1f);
        Assert.True(Shown(build, "Lose"));
        // Ends at 3.6 s, past both wins, which are due at 3.0 s and 3.5 s.
        build.Host.StepSeconds(2f);
        Assert.True(Shown(build, "Win"));
        Assert.Equal(200, build.Get<MoneySystem>().PlayerMoney); // a win after a win credits again
    }
}
