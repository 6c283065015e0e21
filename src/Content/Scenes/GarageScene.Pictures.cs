/*
 * Supplies the garage's icons, track maps and car shadow. The first read of a picture draws it
 * through GaragePictures and keeps it in a static field, so building the scene again reuses the
 * texture. Check marks and carts are kept by colour, track maps by track index.
 */
using Racing.Content.Pictures;
using Racing.Content.Tracks;
using Racing.Content.Ui;
using Racing.Engine.Rendering;

namespace Racing.Content.Scenes;

public static partial class GarageScene
{
    // Pictures are made once per run: drawing them is the costly part of building the scene.
    static Texture? s_sun, s_plus, s_left, s_right, s_lock, s_openLock, s_video, s_gift, s_coin, s_gear, s_shadow;
    static readonly Dictionary<Color, Texture> s_check = new(), s_cart = new();
    /// <summary>
    /// One slot for each index BuildRaceSetup asks for, 0 to 2; a fourth track needs a longer
    /// array, or TrackPicture throws.
    /// </summary>
    static readonly Texture?[] s_tracks = new Texture?[3];

    static Texture LockPicture => s_lock ??= GaragePictures.Lock("garage_lock", UiKit.TextLight);
    static Texture OpenLockPicture => s_openLock ??= GaragePictures.Lock("garage_open_lock", UiKit.Gold, open: true);
    static Texture VideoPicture => s_video ??= GaragePictures.Video("garage_video", UiKit.TextLight);
    static Texture GiftPicture => s_gift ??= GaragePictures.Gift("garage_gift", UiKit.Accent, UiKit.Gold);
    internal static Texture CoinPicture => s_coin ??= GaragePictures.Coin("garage_coin", UiKit.Gold);
    /// <summary>
    /// The coin drawing again, in white and under its own name.
    /// </summary>
    static Texture SunPicture => s_sun ??= GaragePictures.Coin("garage_sun", Color.White);
    static Texture GearPicture => s_gear ??= GaragePictures.Gear("garage_gear", UiKit.TextLight);
    static Texture PlusPicture => s_plus ??= GaragePictures.Plus("garage_plus", UiKit.TextLight);
    static Texture LeftArrowPicture => s_left ??= GaragePictures.Arrow("garage_left", UiKit.TextLight, right: false);
    static Texture RightArrowPicture => s_right ??= GaragePictures.Arrow("garage_right", UiKit.TextLight, right: true);
    static Texture SoftShadowPicture => s_shadow ??= GaragePictures.SoftShadow("garage_shadow");

    static Texture CheckPicture(Color c)
    {
        // The lock spans both the lookup and the insertion, so two callers asking for one colour
        // get one texture and the dictionary is not changed during a read.
        lock (s_check)
            return s_check.TryGetValue(c, out var t) ? t : s_check[c] = GaragePictures.Check("garage_check", c);
    }

    static Texture CartPicture(Color c)
    {
        lock (s_cart)
            return s_cart.TryGetValue(c, out var t) ? t : s_cart[c] = GaragePictures.Cart("garage_cart", c);
    }

    static Texture TrackPicture(int index, TrackDefinition track)
    {
        // The index alone decides what is returned: once a slot is filled, a different track
        // passed with the same index still gets the first map.
        lock (s_tracks)
            return s_tracks[index] ??= GaragePictures.TrackMap("garage_track" + index, track, UiKit.TextLight, Color.FromHex(0x22324A));
    }
}
