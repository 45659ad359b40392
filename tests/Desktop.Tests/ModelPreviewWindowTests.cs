namespace Desktop.Tests;

/// <summary>The model preview scene in the window: its buttons step the models, the clips and the grounds.</summary>
public sealed class ModelPreviewWindowTests() : WindowTestFolder("korv-model-preview-")
{
    [Fact]
    public void The_buttons_step_to_the_next_model_clip_and_ground_and_the_names_follow()
    {
        // At 1280x720 the UI scales 1:1; the buttons' row stands 60 pixels above the bottom edge,
        // "Next model" at x 355, "Next clip" at 735, "Next ground" at 1115.
        var result = WindowRunner.RunScript(Dir, 1280, 720,
        [
            "60 tap 355 60",
            "+20 tap 735 60",
            "+20 tap 1115 60",
            "+20 shot " + WindowRunner.ShotPath(Dir),
            "+1 quit",
        ], "--scene", "model-preview");

        Assert.Contains("preview model fast_creep, clip walk, ground Desert ground, playing walk", result.Output);
        var img = result.Image!;
        // The desert ground fills the lower middle of the screen, the names stand in their colour at the top.
        var desert = Korv.MapArtGenerator.LookOf(Korv.Biome.Desert).Ground;
        int ground = WindowRunner.CountNear(img, (640, 560), 40, desert, 40);
        Assert.True(ground > 1500, $"the desert ground should be shown, found {ground} pixels of its colour");
        int names = WindowRunner.CountNear(img, (640, 80), 60, new Engine.Color(1f, 0.9f, 0.55f, 1f), 60);
        Assert.True(names > 150, $"the names should be written at the top, found {names} pixels of their colour");
        // The model stands on the ground in the middle: pixels there differ from the ground.
        int model = WindowRunner.CountNear(img, (640, 360), 40, desert, 40);
        Assert.True(model < 3000, $"the model should cover the middle of the ground, found {model} ground pixels there");
    }
}
