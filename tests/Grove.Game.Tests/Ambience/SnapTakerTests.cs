/*
 * Checks that pressing T makes SnapTaker render the main camera's view into a 900 by 1600 target
 * and show the result in a UI image. SnapScene.Frame sets the key, steps the runtime and then
 * plays the renderer by filling requested targets. Because filling comes after the step, a press
 * creates the capture in one frame and the picture reaches the image in a later one. Setting
 * RendererPresent to false leaves requests pending, which shows what the taker does while it
 * waits.
 */
using System.Numerics;
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Ambience;

public class SnapTakerTests
{
    /// <summary>A scene with a main camera and the snapshot taker, and a stand-in for the renderer that fills requested targets after each frame.</summary>
    private sealed class SnapScene
    {
        public readonly Runtime Runtime = new(new RuntimeOptions { CatchComponentErrors = false, Log = Log.Null });
        public readonly Camera Main;
        public readonly UiImage Image;
        /// <summary>
        /// Targets in the order they were filled, so the count is the number of completed captures.
        /// </summary>
        public readonly List<RenderTarget> Filled = new();
        public bool RendererPresent = true;

        public SnapScene(int width, int height)
        {
            Runtime.Input.SetScreenSize(width, height);
            var cam = Runtime.CreateObject("Camera");
            cam.Transform.Position = new Vector3(1, 2, 3);
            Main = cam.AddComponent<Camera>();
            Main.fieldOfView = 47;
            // Not the defaults, so the capture camera shows that it took them from the main one.
            Main.nearClip = 0.3f;
            Main.farClip = 120f;
            Main.skyTopColor = new Color(0.2f, 0.35f, 0.9f);
            Main.fogStart = 25f;
            var canvas = Runtime.CreateObject("Snap");
            Image = Runtime.CreateObject("Image", canvas.Transform).AddComponent<UiImage>();
            canvas.AddComponent(new SnapTaker { snapImage = Image });
        }

        public void Frame(bool keyT)
        {
            Runtime.Input.SetKey(Key.T, keyT);
            Runtime.Step(1f / 60f);
            // Rendering after the step means the taker cannot see a picture in the frame that
            // requested it.
            if (RendererPresent) Render();
        }

        private void Render()
        {
            foreach (var c in Runtime.Rendering.Cameras)
            {
                var target = c.targetTexture;
                // Cameras without a target draw to the window and are passed over, as are disabled
                // ones and targets with no pending request.
                if (target == null || !c.IsActiveAndEnabled || !target.ReadBackRequested) continue;
                // The red channel rises by 0.25 per capture, so successive pictures differ in
                // content too.
                target.Picture = Picture.Solid(target.Width, target.Height, new Color(Filled.Count * 0.25f, 0, 0));
                target.Version++;
                // Clearing the request keeps a target that stays attached from being filled again
                // next frame.
                target.ReadBackRequested = false;
                Filled.Add(target);
            }
        }

        /// <summary>
        /// Cameras now drawing into a target, whether or not it has been filled. The main camera
        /// has none, so it is not in the list.
        /// </summary>
        public List<Camera> CapturingCameras()
        {
            var list = new List<Camera>();
            foreach (var c in Runtime.Rendering.Cameras)
                if (c.targetTexture != null && c.IsActiveAndEnabled) list.Add(c);
            return list;
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(333, 2000)]
    public void A_press_of_T_captures_the_main_camera_at_900_by_1600_whatever_the_window_and_shows_it(int width, int height)
    {
        var s = new SnapScene(width, height);
        // A frame without the key comes first, so the taker has already found the main camera when
        // the press arrives.
        s.Frame(keyT: false);
        Assert.Same(s.Main, s.Runtime.Unique<SnapTaker>()!.cam);

        s.Frame(keyT: true);
        var capture = Assert.Single(s.CapturingCameras());
        Assert.Equal((900, 1600), (capture.targetTexture!.Width, capture.targetTexture.Height));
        Assert.Equal(s.Main.Transform.Position, capture.Transform.Position);
        // The lens and sky values were set away from their defaults, so equality here means they
        // were copied from the main camera.
        Assert.Equal(s.Main.Lens, capture.Lens);
        Assert.Equal(new Color(0.2f, 0.35f, 0.9f), capture.skyTopColor);
        Assert.Same(s.Main, Camera.MainOf(s.Runtime)); // the window keeps its view during the capture

        s.Frame(keyT: false);
        var picture = s.Image.sprite!.Picture!;
        // The sprite holds the very picture object the renderer produced, and the capture camera
        // is no longer active once it is shown.
        Assert.Same(s.Filled[0].Picture, picture);
        Assert.Equal((900, 1600), (picture.Width, picture.Height));
        Assert.Empty(s.CapturingCameras());
    }

    [Fact]
    public void Each_kept_picture_counts_in_the_record_and_a_save_without_the_count_starts_from_the_pictures_there()
    {
        var s = new SnapScene(540, 960);
        s.Frame(keyT: false);
        var taker = s.Runtime.Unique<SnapTaker>()!;
        Directory.CreateDirectory(taker.Folder);
        // An empty file is enough to be counted, so the starting count does not rest on readable
        // image data.
        File.WriteAllBytes(Path.Combine(taker.Folder, "level3-20260101-101010.png"), []);
        // One file already there plus two captures gives the expected 3. Each round presses,
        // releases so the picture arrives, steps once more and calls FinishWriting before the next
        // press.
        foreach (var _ in new[] { 1, 2 })
        {
            s.Frame(keyT: true);
            s.Frame(keyT: false);
            s.Frame(keyT: false);
            taker.FinishWriting();
        }
        Assert.Equal(3, s.Runtime.Store.GetInt(com.quorvane.SDK.PlayerRecord.TreesKeptKey));
    }

    [Fact]
    public void Holding_T_makes_one_capture_and_each_new_press_replaces_the_picture()
    {
        var s = new SnapScene(540, 960);
        // Six held frames count as one press, because a capture starts when the key goes down and
        // not while it stays down.
        for (var i = 0; i < 6; i++) s.Frame(keyT: true);
        Assert.Single(s.Filled);
        var first = s.Image.sprite;

        s.Frame(keyT: false);
        s.Frame(keyT: true);
        // The second held frame lets the new picture reach the image, and must not start a third
        // capture.
        s.Frame(keyT: true);

        Assert.Equal(2, s.Filled.Count);
        Assert.NotSame(s.Filled[0], s.Filled[1]);
        Assert.NotSame(first, s.Image.sprite);
        Assert.Same(s.Filled[1].Picture, s.Image.sprite!.Picture);
    }

    [Fact]
    public void Without_a_renderer_each_press_requests_one_new_capture_and_the_image_is_left_alone()
    {
        var s = new SnapScene(540, 960) { RendererPresent = false };
        s.Frame(keyT: true);
        var firstRequest = Assert.Single(s.CapturingCameras()).targetTexture;
        s.Frame(keyT: true);
        // Holding the key keeps the same unfilled request pending.
        Assert.Same(firstRequest, Assert.Single(s.CapturingCameras()).targetTexture);

        s.Frame(keyT: false);
        s.Frame(keyT: true);
        // Still exactly one capturing camera: the new press takes the place of the unanswered
        // request instead of adding a second one beside it.
        var second = Assert.Single(s.CapturingCameras()).targetTexture!;
        Assert.NotSame(firstRequest, second);
        Assert.True(second.ReadBackRequested);
        Assert.Null(s.Image.sprite);
    }
}
