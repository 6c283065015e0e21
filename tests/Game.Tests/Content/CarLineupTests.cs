/*
 * Builds the car line-up in a headless runtime for three window shapes and checks that nothing is
 * cut off. Each car's box corners are projected through the camera, and each name tag's rectangle
 * is scaled to pixels, then both are compared with the edges of the picture.
 */
using System.Numerics;
using Racing.Content.Scenes;
using Racing.Engine;
using Racing.Engine.Hosting;
using Racing.Engine.UI;
using Racing.Game.Garage;

namespace Racing.Game.Tests.Content;

/// <summary>The car line-up fits every car and its name tag into the window, whatever its shape.</summary>
[Collection("Game")]
public sealed class CarLineupTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void All_fifteen_cars_and_their_name_tags_are_inside_the_picture(int width, int height)
    {
        GameStatics.ResetAll();
        using var rt = new Runtime(new RuntimeOptions { Log = new Log(writeToConsole: false) });
        var host = new HeadlessHost(rt, 1f / 60f);
        rt.Input.ScreenSize = new Vector2(width, height);
        rt.BeginBuild();
        CarLineup.Build(rt);
        rt.EndBuild();
        host.RunFrames(3);
        rt.Ui.Layout();

        var view = rt.FindObjectOfType<CarLineupView>()!;
        var camera = view.GetComponent<Racing.Engine.Rendering.Camera>()!;
        // System.Numerics multiplies row vectors, so the view comes first and the projection
        // second. The cast keeps the aspect ratio from being an integer division: 1280 / 720 would
        // give 1.
        var vp = camera.ViewMatrix * camera.ProjectionMatrix(width / (float)height);
        Assert.Equal(15, view.cars.Count);
        foreach (var car in view.cars)
            foreach (var corner in new[] { new Vector3(-2.2f, 0f, -2.2f), new Vector3(2.2f, 1.4f, 2.2f), new Vector3(2.2f, 0f, -2.2f), new Vector3(-2.2f, 1.4f, 2.2f) })
            {
                // After division by W the picture spans -1 to 1 on both axes, so a corner at 1.02
                // is just cut off.
                var clip = Vector4.Transform(new Vector4(car.Position + corner, 1f), vp);
                Assert.InRange(clip.X / clip.W, -1f, 1f);
                Assert.InRange(clip.Y / clip.W, -1f, 1f);
            }
        var scale = view.canvas!.ScaleFactor;
        foreach (var tag in view.tags)
        {
            var r = tag.Rect;
            // Tag rectangles are in canvas units and the scale turns them into pixels. The half
            // pixel allows for rounding at the right and bottom edges.
            Assert.True(r.X >= 0 && r.Y >= 0 && (r.X + r.Width) * scale <= width + 0.5f && (r.Y + r.Height) * scale <= height + 0.5f, $"tag at {r}");
            Assert.False(string.IsNullOrEmpty(tag.GetComponentInChildren<Text>()!.Content));
        }
    }
}
