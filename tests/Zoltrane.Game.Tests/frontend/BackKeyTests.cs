using Zoltrane.Engine;
using Zoltrane.Game.Frontend;

namespace Zoltrane.Game.Tests.Frontend;

public class BackKeyTests
{
    // Panels in order: home, settings, modes, tracks, loading, controls, quit, unlock dialog, notice.
    static GameObject[] Panels(HomeManager h) =>
        [
            h.Homescreen.Present(), h.Settingscreen.Present(), h.LevelTypescreen.Present(), h.Levelselectscreen.Present(), h.LoadingScene.Present(),
            h.Controlscreen.Present(), h.Quitscreen.Present(), h.CarSelectionScreen.Present(), h.Notify.Present(),
        ];

    static void Show(HomeManager h, string shown)
    {
        var panels = Panels(h);
        for (int i = 0; i < panels.Length; i++) panels[i].SetActive(shown[i] == '1');
    }

    static string Shown(HomeManager h) => string.Concat(Panels(h).Select(p => p.ActiveSelf ? '1' : '0'));

    [Theory]
    //          HSTLGCQDN     HSTLGCQDN
    [InlineData("100000000", "100000100")]   // 1 home alone: the quit question opens
    [InlineData("110000000", "100000000")]   // 2 settings over home: closes
    [InlineData("001000000", "100000000")]   // 3 modes: back to home
    [InlineData("000100000", "001000000")]   // 4 tracks: back to modes
    [InlineData("000010000", "000010000")]   // 5 loading: nothing
    [InlineData("100001000", "100000000")]   // 6 controls over home: closes
    [InlineData("100000100", "100000000")]   // 7 quit question: closes
    [InlineData("100000010", "100000000")]   // 8 dialog over home: closes
    [InlineData("001000010", "001000000")]   // 9 dialog over modes: closes
    [InlineData("000100010", "000100000")]   // 10 dialog over tracks: closes
    // No row matches: nothing happens.
    [InlineData("000000000", "000000000")]
    [InlineData("100000001", "100000001")]   // the low-balance notice is up
    [InlineData("000100011", "000100011")]
    [InlineData("100000110", "100000110")]   // two dialogs at once
    [InlineData("110001000", "110001000")]
    [InlineData("000110000", "000110000")]
    [InlineData("011000000", "011000000")]
    public void The_back_key_acts_on_the_exact_combination_of_panels(string before, string after)
    {
        using var home = new Home();
        Show(home.H, before);
        home.Press(Key.Escape);
        Assert.Equal(after, Shown(home.H));
    }

    [Fact]
    public void Backspace_and_the_pad_back_button_are_the_back_key_too()
    {
        using var home = new Home();
        home.Press(Key.Backspace);
        Assert.True(home.H.Quitscreen.Present().ActiveSelf);
        home.Script.ConnectGamepad();
        home.Script.TapButton(GamepadButton.East);
        home.Step(3);
        Assert.False(home.H.Quitscreen.ActiveSelf);
    }

    [Fact]
    public void The_back_key_waits_out_the_low_balance_notice_then_works_again()
    {
        using var home = new Home();
        var h = home.H;
        h.right();
        h.select_player();   // bike 1 costs 20,000; the balance is 0
        Assert.True(h.Notify.Present().ActiveSelf);
        home.Press(Key.Escape);
        Assert.False(h.Quitscreen.Present().ActiveSelf);
        home.Seconds(1f);
        Assert.False(h.Notify.ActiveSelf);
        home.Press(Key.Escape);
        Assert.True(h.Quitscreen.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.N, false)]
    [InlineData(Key.Escape, false)]   // Esc on the question means Stay
    [InlineData(Key.Enter, false)]    // the frame starts on Stay: Esc then Enter does not quit
    [InlineData(Key.Y, true)]
    public void The_quit_question_stays_unless_quit_is_asked_for(Key answer, bool quits)
    {
        using var home = new Home();
        home.Press(Key.Escape);
        Assert.True(home.H.Quitscreen.Present().ActiveSelf);
        home.Press(answer);
        Assert.Equal(quits, home.Rt.App.QuitRequested);
        if (!quits) Assert.False(home.H.Quitscreen.ActiveSelf);
        // The key went to the question only, not to the button under it.
        Assert.False(home.H.LevelTypescreen.Present().ActiveSelf);
    }
}
