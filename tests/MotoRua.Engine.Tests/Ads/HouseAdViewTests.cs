/*
 * Drives the on-screen ad viewer through fake mouse and keyboard input at 60 frames a second, with
 * a game button lying under the ad's panel. Rig loads and shows an ad through the provider, and
 * the tests then click or press keys and read the visible texts, the game button's click count and
 * the recorded ad events. The click count tells whether input leaked through to the game, while
 * the events tell how the ad ended.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Engine.Tests;

public sealed class HouseAdViewTests
{
    private sealed class Rig
    {
        public readonly Scene Scene = new(Log.CreateCapturing()) { ThrowOnCallbackError = true };
        public readonly FakeInput Input = new();
        public readonly HouseAdProvider Ads = new(new HouseAdSettings { LoadDelay = 0f, AdLength = 1f });
        public readonly HouseAdView View;
        public readonly List<string> Events = new();
        public int GameClicks;

        public Rig()
        {
            Scene.Input.Backend = Input;
            Scene.Ads = Ads;
            // A game button right under the middle of the ad's panel.
            var canvas = Scene.CreateNode("GameCanvas").AddComponent<Canvas>();
            var node = Scene.CreateNode("Jogar", canvas.Node);
            node.AddComponent<RectTransform>().Place(new Vector2(0.5f), Vector2.Zero, new Vector2(300, 120));
            node.AddComponent<Image>();
            node.AddComponent<Button>().OnClick.AddListener(() => GameClicks++);
            View = Scene.CreateNode("HouseAds").AddComponent<HouseAdView>();
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Scene.Tick(1f / 60f);
        }

        /// <summary>
        /// Press and release get a frame each, so the UI can see the button go down and come up as
        /// two separate changes.
        /// </summary>
        public void Click(Vector2 at)
        {
            Input.MoveMouse(at);
            Input.MouseDown();
            Frames(1);
            Input.MouseUp();
            Frames(1);
        }

        public Vector2 ScreenCentre => Scene.Graphics.ScreenSize / 2;

        /// <summary>
        /// Read afresh at each use, because the rectangle means something only once the ad has been
        /// shown and laid out, as it is after ShowOne.
        /// </summary>
        public Vector2 CloseCentre => View.CloseButton.Node.GetComponent<RectTransform>()!.ScreenRect.Center;

        public void ShowOne()
        {
            RewardedAd? ad = null;
            Ads.LoadRewarded("unit", (a, _) => ad = a);
            Frames(1);
            Assert.NotNull(ad);
            ad.OnAdFullScreenContentClosed += () => Events.Add("closed");
            ad.Show(_ => Events.Add("reward"));
            Frames(2); // shown, then laid out
        }

        /// <summary>
        /// Inactive nodes are skipped, so a text that is switched off reads as "(hidden)". If
        /// several active nodes share the name, the last one visited wins.
        /// </summary>
        public string Text(string name)
        {
            string? found = null;
            Scene.ForEachNode(n =>
            {
                if (n.Name == name && n.ActiveInHierarchy) found = n.GetComponent<Text>()?.Value;
            });
            return found ?? "(hidden)";
        }
    }

    [Fact]
    public void The_ad_covers_the_game_and_closing_it_early_gives_no_reward()
    {
        var rig = new Rig();
        rig.Frames(2);
        Assert.False(rig.View.IsVisible);
        // Proves that the game button really can be clicked at this spot; without that, the
        // unchanged count under the ad would prove nothing.
        rig.Click(rig.ScreenCentre);
        Assert.Equal(1, rig.GameClicks); // nothing on screen yet

        rig.ShowOne();
        Assert.True(rig.View.IsVisible);
        Assert.Equal("Anúncio", rig.Text("Title"));
        Assert.Equal("Recompensa em 1 s", rig.Text("Body"));
        Assert.Equal("Assista até o fim para receber a recompensa.", rig.Text("Hint"));
        Assert.Equal("Fechar", rig.Text("Texto"));

        rig.Click(rig.ScreenCentre);
        Assert.Equal(1, rig.GameClicks); // the backdrop caught it

        rig.Click(rig.CloseCentre);
        rig.Frames(1);
        Assert.False(rig.View.IsVisible);
        Assert.Equal(new[] { "closed" }, rig.Events);
        // Two seconds, twice the ad's length, so a countdown still running behind the closed
        // viewer would have added a reward.
        rig.Frames(120);
        Assert.Equal(new[] { "closed" }, rig.Events);
    }

    [Fact]
    public void Watched_to_the_end_it_rewards_and_waits_for_the_close_button()
    {
        var rig = new Rig();
        rig.ShowOne();
        // Together with the two frames in ShowOne, 62 frames have run since the show. That passes
        // the 1 s countdown with a little slack for rounding in the summed 1/60 steps.
        rig.Frames(60);
        Assert.Equal(new[] { "reward" }, rig.Events);
        Assert.Equal("Recompensa garantida", rig.Text("Body"));
        Assert.Equal("", rig.Text("Hint"));
        Assert.True(rig.View.IsVisible);

        rig.Click(rig.CloseCentre);
        rig.Frames(1);
        Assert.False(rig.View.IsVisible);
        Assert.Equal(new[] { "reward", "closed" }, rig.Events);
    }

    [Fact]
    public void Keys_reach_the_ad_and_not_the_page_under_it_Esc_closes_it()
    {
        var rig = new Rig();
        rig.ShowOne();
        // Showing the ad moves the UI selection to its close button, which is why Enter closes the
        // ad instead of pressing something in the game.
        Assert.Same(rig.View.CloseButton, rig.Scene.UI.Selected);
        rig.Input.Tap(Key.Enter);
        rig.Frames(2);
        Assert.Equal(0, rig.GameClicks);
        Assert.Equal(new[] { "closed" }, rig.Events);
        // A second ad on the same rig also checks that the view can open again after it has been
        // closed.
        rig.ShowOne();
        rig.Input.Tap(Key.Escape);
        rig.Frames(2);
        Assert.False(rig.View.IsVisible);
        Assert.Equal(new[] { "closed", "closed" }, rig.Events);
    }
}
