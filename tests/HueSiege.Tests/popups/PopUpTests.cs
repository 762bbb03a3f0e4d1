/*
 * Checks pop-ups on their own and under a manager that shows queued ones one at a time. Opening
 * shows the canvas and attaches one close handler to each button; callers then add callbacks by
 * button key, and closing clears those callbacks. Build makes a pop-up that opens at once when no
 * manager exists, while Manager groups several so that their opens wait for one another. The last
 * tests cover lookup by kind and the game's own pop-ups.
 */
using HueSiege.Platform;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;
using HueSiege.Platform.UI;
using HueSiege.Popups;

namespace HueSiege.Tests.Popups;

public sealed class PopUpTests : IDisposable
{
    private readonly Engine _engine = new(new ManualTimeSource(), new HeadlessRenderBackend(1080, 1920));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OpenAndCloseSwitchTheCanvasOnlyWhenThatPartIsOnAndAlwaysManageTheButtons(bool useCanvas)
    {
        (PopUp popUp, Canvas canvas, Button accept, _) = Build(useCanvas, closeAccept: false);
        int clicks = 0;

        popUp.Open().SetCallback(PopUpButtonEnum.Accept, () => clicks++);
        Assert.True(canvas.Enabled);
        // One listener is the pop-up's own handler, attached even though Accept does not close
        // here, and the other is the user callback. The callback has to be set after Open and anew
        // for each opening, since Close drops it.
        Assert.Equal(2, accept.ClickAction.ListenerCount);

        popUp.Close();
        // Without a canvas the pop-up was configured with null, so the one Build left enabled
        // stays on after closing.
        Assert.Equal(!useCanvas, canvas.Enabled);
        Assert.Empty(popUp.Callbacks);
        // The close handler stays until the next open; the user callback is gone.
        Assert.Equal(1, accept.ClickAction.ListenerCount);
        // Switched back on so that a hidden canvas cannot be the reason the click count stays 0.
        canvas.Enabled = true;
        accept.Click();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void OpeningThreeTimesLeavesEachButtonOneCloseHandler()
    {
        (PopUp popUp, _, Button accept, Button decline) = Build();

        popUp.Open().Open().Open();

        // Opening again must not stack handlers: three opens in a row would otherwise leave three
        // on each button.
        Assert.Equal(1, accept.ClickAction.ListenerCount);
        Assert.Equal(1, decline.ClickAction.ListenerCount);
    }

    [Fact]
    public void AClickClosesOnlyThroughAButtonThatClosesAutomaticallyAndTheUserCallbackRunsEitherWay()
    {
        (PopUp popUp, _, Button accept, Button decline) = Build(closeAccept: false);
        var heard = new List<string>();
        popUp.Open().SetCallback(PopUpButtonEnum.Accept, () => heard.Add("accept")).SetCallback(PopUpButtonEnum.Decline, () => heard.Add("decline"));

        Assert.True(accept.Click());
        Assert.True(popUp.IsOpen);
        // Decline closes the pop-up and closing clears the callbacks, yet its own callback must
        // still run for this click.
        Assert.True(decline.Click());

        Assert.False(popUp.IsOpen);
        Assert.Equal(["accept", "decline"], heard);
    }

    [Fact]
    public void ASecondCallbackForAKeyWaitsUntilTheFirstIsRemoved()
    {
        (PopUp popUp, _, Button accept, _) = Build(closeAccept: false);
        var heard = new List<string>();
        Action a = () => heard.Add("a");
        Action b = () => heard.Add("b");
        popUp.Open();

        // The key is already taken by a, so setting b has no effect and the first click runs only
        // a.
        popUp.SetCallback(PopUpButtonEnum.Accept, a).SetCallback(PopUpButtonEnum.Accept, b);
        accept.Click();
        // Once a is removed the key is free, and b can be set. Accept does not close here, so
        // neither click clears the callbacks in between.
        popUp.RemoveCallback(PopUpButtonEnum.Accept, a, true).SetCallback(PopUpButtonEnum.Accept, b);
        accept.Click();

        Assert.Equal(["a", "b"], heard);
        Assert.Same(b, popUp.Callbacks[PopUpButtonEnum.Accept]);
    }

    [Fact]
    public void TextsReachEveryBucketOfTheirKeyAndPartsThatAreOffChangeNothing()
    {
        var obj = _engine.MainScene.CreateObject("Texts");
        Label first = obj.AddComponent<Label>();
        Label second = new SceneObject("Second").AddComponent<Label>();
        Label other = new SceneObject("Other").AddComponent<Label>();
        PopUp popUp = obj.AddComponent<PopUp>().Configure(PopUpEnum.Default, false,
            texts: [new(PopUpTextEnum.MainInfo, first), new(PopUpTextEnum.Label, other), new(PopUpTextEnum.MainInfo, second)]);
        PopUp bare = _engine.MainScene.CreateObject("Bare").AddComponent<PopUp>().Configure(PopUpEnum.Default, false);

        popUp.SetText(PopUpTextEnum.MainInfo, "s").SetTextColor(PopUpTextEnum.Label, Color.Black);
        // This pop-up has no texts, slider, animation or canvas, and each setter passes over the
        // missing part and still returns the pop-up. Asking for a missing button is different: it
        // throws, because there is nothing to return.
        bare.SetText(PopUpTextEnum.MainInfo, "x").SetSliderValue(PopUpSliderEnum.Main, 3f).SetAnimation(7).Open().Close();

        Assert.Equal(["s", "s", ""], new[] { first.Text, second.Text, other.Text });
        Assert.Equal(Color.Black, other.Color);
        Assert.Throws<InvalidOperationException>(() => bare.GetButton(PopUpButtonEnum.Accept));
    }

    [Fact]
    public void QueuedPopUpsShowOneAtATimeInTheOrderOfTheirOpens()
    {
        PopUp a = Build().PopUp, b = Build().PopUp, c = Build().PopUp, d = Build().PopUp;
        PopUpManager manager = Manager(a, b, c, d);
        var all = new[] { a, b, c, d };

        // Only a shows; the others wait in the order b, c, d. Closing whichever is shown brings up
        // the next, so the run goes a, b, c, with d withdrawn before its turn.
        a.Open();
        b.Open();
        c.Open();
        d.Open();
        b.Open(); // already waiting: keeps its place, shows once
        Assert.Equal([true, false, false, false], all.Select(p => p.IsOpen));

        d.Close(); // closed before its turn: leaves the queue without showing
        a.GetButton(PopUpButtonEnum.Accept).Click();
        Assert.Equal([false, true, false, false], all.Select(p => p.IsOpen));
        b.Close();
        Assert.Equal([false, false, true, false], all.Select(p => p.IsOpen));
        c.Close();

        Assert.All(all, p => Assert.False(p.IsOpen));
        Assert.Empty(manager.OpeningQueue);
        // A lone pop-up shows at once and leaves the queue on closing.
        c.Open();
        Assert.True(c.IsOpen);
        c.Close();
        Assert.Empty(manager.OpeningQueue);
    }

    [Fact]
    public void TheManagerFindsPopUpsByKindAndCanCollectTheActiveOnesOfTheScenes()
    {
        PopUp first = Build(key: PopUpEnum.NoCurrency).PopUp;
        PopUp second = Build(key: PopUpEnum.NoCurrency).PopUp;
        PopUp hidden = Build(key: PopUpEnum.RateUs).PopUp;
        // Deactivated before the collecting manager joins the scene, since the search takes only
        // active pop-ups at that moment.
        hidden.SceneObject.SetActive(false);

        PopUpManager given = Manager(second, first);
        var found = new SceneObject("Found").AddComponent<PopUpManager>().Configure(null, findPopUpsOnAwake: true);
        _engine.MainScene.AddRoot(found.SceneObject);

        // When two pop-ups share a kind, the first in the manager's list wins. That list was
        // passed as second, first, so second is the answer; the collecting manager instead lists
        // them in the order they were created.
        Assert.Same(second, given.GetPopUp(PopUpEnum.NoCurrency));
        Assert.Null(given.GetPopUp(PopUpEnum.RateUs));
        Assert.Equal([first, second], found.PopUps);
    }

    [Fact]
    public void TheGamesPopUpsAreFoundByKindAndTheirButtonsCloseThem()
    {
        PopUpManager manager = PopUpsFactory.Build(_engine.MainScene);
        PopUp privacy = manager.GetPopUp(PopUpEnum.PrivacyPolicy)!;
        PopUp noCurrency = manager.GetPopUp(PopUpEnum.NoCurrency)!;

        privacy.Open();
        noCurrency.Open();
        _engine.RunFrame();
        // Decline is clicked only on the privacy pop-up; the one opened after it must be open
        // afterwards, untouched by that click.
        Assert.True(privacy.GetButton(PopUpButtonEnum.Decline).Click());

        Assert.False(privacy.IsOpen);
        Assert.True(noCurrency.IsOpen);
        Assert.Equal(PopUpsFactory.ACCEPT_BUTTON, noCurrency.GetButton(PopUpButtonEnum.Accept).SceneObject.Name);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Makes a pop-up with its canvas on a child panel and two buttons. Decline closes on a click
    /// in all cases, while closeAccept decides it for Accept. The queue flag is on throughout but
    /// makes opens wait only once Manager has taken the pop-up in.
    /// </summary>
    private (PopUp PopUp, Canvas Canvas, Button Accept, Button Decline) Build(
        bool useCanvas = true, bool closeAccept = true, PopUpEnum key = PopUpEnum.Default)
    {
        SceneObject obj = _engine.MainScene.CreateObject("Pop-up");
        var panel = new SceneObject("Panel");
        panel.AddComponent<UiRect>();
        Canvas canvas = panel.AddComponent<Canvas>();
        canvas.Enabled = false;
        Button accept = Child(panel, "Accept");
        Button decline = Child(panel, "Decline");
        obj.AddChild(panel);
        if (!useCanvas)
        {
            // Left on for a pop-up that does not own a canvas, so a test can see that opening and
            // closing never touch it.
            canvas.Enabled = true;
        }

        PopUp popUp = obj.AddComponent<PopUp>().Configure(key, addToOpeningQueue: true, useCanvas ? canvas : null,
            buttons: [new(PopUpButtonEnum.Accept, accept, closeAccept), new(PopUpButtonEnum.Decline, decline, true)]);
        return (popUp, canvas, accept, decline);
    }

    private static Button Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<UiRect>();
        obj.AddComponent<Image>();
        parent.AddChild(obj);
        return obj.AddComponent<Button>();
    }

    private PopUpManager Manager(params PopUp[] popUps)
    {
        // The list is configured before the manager enters the scene, so it holds its pop-ups by
        // the time the engine first handles it.
        PopUpManager manager = new SceneObject("Manager").AddComponent<PopUpManager>().Configure(popUps);
        _engine.MainScene.AddRoot(manager.SceneObject);
        return manager;
    }
}
