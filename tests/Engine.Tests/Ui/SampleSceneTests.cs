/*
 * Builds the sample UI scene in a test world and takes it through one pass: the batches and label
 * sizes of the first frame, then a tap on the button, then a swipe over the list. Input comes from
 * a scripted source, so steps are queued first and play out only as the world is stepped.
 */
using System.Numerics;
using Engine.Ui;
using Engine.Ui.Samples;

namespace Engine.Tests.Ui;

public class SampleSceneTests
{
    [Fact]
    public void The_sample_builds_draws_clicks_and_scrolls_headless()
    {
        using var world = World.CreateForTests();
        Screen.SetSize(1280, 720);
        var script = new ScriptedInputSource().Install();
        // The input source and the sprite registry are static, so they are reset even when an
        // assertion fails; otherwise later tests would inherit them.
        try
        {
            var s = UiSampleScene.Build();
            world.Step(1 / 60f);

            var list = s.UiCamera.DrawList;
            Assert.Contains(list.Batches, b => b.Texture == UISprites.Find("sample_frame")!.Texture);
            Assert.Contains(list.Batches, b => b.Texture == UIFont.Default.Texture && !b.IsClipped);
            Assert.Contains(list.Batches, b => b.IsClipped && b.Panel == s.ListPanel);
            Assert.All(new[] { s.LatinLabel, s.CyrillicLabel, s.ArabicLabel }, l => Assert.True(l.PrintedSize.X > 100));

            var button = s.ScreenPointOf(s.ButtonSprite);
            script.Then(f => f.TouchDown(1, button)).Then(f => f.TouchUp(1, button));
            for (int i = 0; i < 3; i++) world.Step(1 / 60f);
            Assert.Equal(1, s.Clicks);
            Assert.Equal("Pressed 1", s.ButtonLabel.Text);

            var cell = s.ScreenPointOf(s.Cells[2]);
            script.Swipe(2, cell, cell - new Vector2(300, 0), 6);
            for (int i = 0; i < 60; i++) world.Step(1 / 60f);
            Assert.True(s.ListPanel.Transform.LocalPosition.X < -100, s.ListPanel.Transform.LocalPosition.ToString());
            // The swipe also presses and lifts a finger, yet it must not count as another click.
            Assert.Equal(1, s.Clicks);
        }
        finally { Engine.Input.Source = null; UISprites.Reset(); }
    }
}
