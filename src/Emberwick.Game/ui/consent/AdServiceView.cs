/// <summary>
/// What the ad service puts on screen, drawn from its state: the rewarded-video card over everything while a
/// video plays (the video, a progress bar and the seconds left, a tap target that counts as a click, a close
/// control that ends it early without reward, and the close control of the finished video) and the tilted
/// cross-promotion card where the service placed it. Each goes in a layer of its own: the video card above
/// every screen, the card under every panel and dialog, which it must never hide.
/// </summary>
public static class AdServiceView
{
    public const string VideoCardName = "RewardedVideoCard";
    public const string VideoTapTargetName = "RewardedVideoTapTarget";
    public const string CloseEarlyButtonName = "RewardedVideoCloseEarly";
    public const string CloseButtonName = "RewardedVideoClose";
    public const string CrossPromoName = "CrossPromoWidget";

    public static string PlayingText => Strings.Get("ads.playing");
    public static string TapTargetText => Strings.Get("ads.learnMore");
    public static string RewardEarnedText => Strings.Get("ads.rewardEarned");

    private static readonly Color CardColor = new(0.04f, 0.04f, 0.06f, 1f);
    private static readonly Color ScreenColor = new(0.10f, 0.12f, 0.20f, 1f);
    private static readonly Color TrackColor = new(1f, 1f, 1f, 0.18f);

    private static AdMediationSdk? sdk => AppLovinHandler.instance?.sdk;

    public static void BuildVideoCard(InterfaceView view, Transform layer)
    {
        var b = view.bindings;
        var card = UIKit.Fill(layer, VideoCardName);
        card.sceneObject.AddComponent<Image>().color = CardColor;
        b.BindShown(card.sceneObject, () => sdk?.rewardedShowing ?? false);
        var t = card.transform;

        var tag = UIKit.Label(t, "AdTag", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -130f), new Vector2(260f, -50f), "", 46f, bold: true);
        tag.key = "ads.tag";
        tag.color = UIKit.Gold;

        // The video itself: a 16:9 screen with the video sign pulsing in it. A tap on it is a click on the ad.
        var screen = UIKit.At(t, VideoTapTargetName, new Vector2(0.5f, 0.5f), new Vector2(0f, 160f), new Vector2(1000f, 562f));
        var screenImage = UIKit.Panel(screen, ScreenColor, 24f);
        var tapScreen = screen.sceneObject.AddComponent<Button>();
        tapScreen.targetGraphic = screenImage;
        tapScreen.onClick.AddPersistentListener(() => sdk?.ClickRewarded());
        var sign = UIKit.At(screen.transform, "VideoSprite", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(260f, 260f));
        var signImage = sign.sceneObject.AddComponent<Image>();
        signImage.sprite = Icons.video;
        signImage.preserveAspect = true;
        signImage.raycastTarget = false;
        var title = UIKit.Label(screen.transform, "Title", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(30f, 20f), new Vector2(-30f, 130f),
            "", 56f, bold: true);
        title.key = "ads.playing";
        title.raycastTarget = false;

        var learn = UIKit.At(t, "LearnMore", new Vector2(0.5f, 0.5f), new Vector2(0f, -250f), new Vector2(520f, 150f));
        var (learnButton, learnLabel) = UIKit.Button(learn, "", 60f, UIKit.SecondaryButtonColor, 50f);
        learnLabel.key = "ads.learnMore";
        learnLabel.color = Color.white;
        learnButton.onClick.AddPersistentListener(() => sdk?.ClickRewarded());

        // Progress: a bar along the bottom and the seconds left above it, or the reward once it is earned.
        var track = UIKit.Rect(t, "ProgressTrack", new Vector2(0.08f, 0f), new Vector2(0.92f, 0f), new Vector2(0f, 200f), new Vector2(0f, 236f));
        UIKit.Panel(track, TrackColor, 18f).raycastTarget = false;
        var fill = UIKit.Fill(track.transform, "ProgressFill");
        var fillImage = UIKit.Panel(fill, UIKit.ButtonColor, 18f);
        fillImage.raycastTarget = false;
        var status = UIKit.Label(t, "Status", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(40f, 260f), new Vector2(-40f, 360f), "", 56f, bold: true);
        int shownSeconds = -1, shownLanguage = -1;
        string secondsText = "";
        b.BindText(status, () =>
        {
            if (sdk is not { } s) return "";
            if (s.rewardedCompleted) return RewardEarnedText;
            // The label is asked every frame; the line is made again only when the whole seconds change.
            int left = (int)MathF.Ceiling(s.rewardedSecondsLeft);
            if (left != shownSeconds || shownLanguage != Strings.version)
            {
                shownSeconds = left;
                shownLanguage = Strings.version;
                secondsText = Strings.Format("ads.countdown", left);
            }
            return secondsText;
        });

        var closeEarly = UIKit.At(t, CloseEarlyButtonName, new Vector2(1f, 1f), new Vector2(-100f, -100f), new Vector2(128f, 128f));
        var (earlyButton, earlyLabel) = UIKit.Button(closeEarly, "X", 64f, new Color(1f, 1f, 1f, 0.16f), 60f);
        earlyLabel.color = Color.white;
        earlyButton.onClick.AddPersistentListener(() => sdk?.CloseRewarded());
        b.BindShown(closeEarly.sceneObject, () => !(sdk?.rewardedCompleted ?? false));

        var close = UIKit.At(t, CloseButtonName, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(520f, 150f));
        var (closeButton, closeLabel) = UIKit.Button(close, "", 64f, UIKit.ButtonColor, 50f);
        closeLabel.key = "ads.close";
        closeLabel.color = Color.white;
        closeButton.onClick.AddPersistentListener(() => sdk?.CloseRewarded());
        b.BindShown(close.sceneObject, () => sdk?.rewardedCompleted ?? false);

        var player = card.sceneObject.AddComponent<VideoCardPlayer>();
        player.fill = fillImage;
        player.sign = sign;
    }

    public static void BuildCrossPromo(InterfaceView view, Transform layer)
    {
        var rt = UIKit.Fill(layer, CrossPromoName);
        var image = rt.sceneObject.AddComponent<Image>();
        image.raycastTarget = false;
        view.bindings.BindShown(rt.sceneObject, () => sdk?.crossPromoShown ?? false);
        var placer = rt.sceneObject.AddComponent<CrossPromoCard>();
        placer.image = image;
    }
}

/// <summary>Moves the video card along with the video: the bar's fill and the pulse of the video sign.</summary>
public sealed class VideoCardPlayer : SceneComponent
{
    public Image? fill;
    public RectTransform? sign;

    protected override void LateUpdate()
    {
        var sdk = AppLovinHandler.instance?.sdk;
        if (sdk == null || !sdk.rewardedShowing) return;
        if (fill != null) fill.fillAmount = sdk.rewardedProgress;
        if (sign != null)
        {
            float pulse = sdk.rewardedCompleted ? 1f : 1f + 0.08f * MathF.Sin(Time.unscaledTime * 5f);
            sign.localScale = new Vector3(pulse, pulse, 1f);
        }
    }
}

/// <summary>
/// Places the cross-promotion card in the rectangle the service asked for (fractions of the screen from its top
/// left) and paints it tilted by the asked rotation, as the interface draws rectangles upright.
/// </summary>
public sealed class CrossPromoCard : SceneComponent
{
    public Image? image;
    private (float x, float y, float w, float h, float rotation) _placed = (-1f, -1f, -1f, -1f, 0f);

    protected override void LateUpdate()
    {
        var sdk = AppLovinHandler.instance?.sdk;
        if (sdk == null || image == null || !sdk.crossPromoShown) return;
        var r = sdk.crossPromoRect;
        if (r == _placed) return;
        _placed = r;
        var rt = image.rectTransform;
        rt.anchorMin = new Vector2(r.x, 1f - r.y - r.h);
        rt.anchorMax = new Vector2(r.x + r.w, 1f - r.y);
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
        image.sprite = Paint(r.w * Math.Max(1, Screen.width), r.h * Math.Max(1, Screen.height), r.rotation);
    }

    /// <summary>A rounded card with a play sign, turned by <paramref name="degrees"/> (counter-clockwise) inside a box of the given aspect.</summary>
    public static Sprite Paint(float aspectW, float aspectH, float degrees)
    {
        int w = 240, h = Math.Clamp((int)MathF.Round(240f * aspectH / MathF.Max(aspectW, 0.01f)), 60, 720);
        float a = degrees * MathF.PI / 180f, cos = MathF.Abs(MathF.Cos(a)), sin = MathF.Abs(MathF.Sin(a));
        // The largest card of the box's own shape that fits the box once turned.
        float fit = MathF.Min(w / (w * cos + h * sin), h / (w * sin + h * cos)) * 0.96f;
        float hw = w * fit * 0.5f, hh = h * fit * 0.5f, corner = MathF.Min(hw, hh) * 0.18f;
        var sprite = new Sprite("crosspromo", w, h);
        var c = new Vector2(w * 0.5f, h * 0.5f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Screen rows run downwards, so the turn is mirrored in y.
                var d = new Vector2(x + 0.5f - c.X, c.Y - (y + 0.5f));
                var q = new Vector2(d.X * MathF.Cos(a) + d.Y * MathF.Sin(a), -d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
                float box = RoundBox(q, hw, hh, corner);
                if (box > 0.5f) continue;
                float edge = Math.Clamp(0.5f - box, 0f, 1f);
                float t = Math.Clamp(0.5f + q.Y / (2f * hh), 0f, 1f);
                var col = Color.Lerp(new Color(0.16f, 0.10f, 0.38f), new Color(0.95f, 0.45f, 0.20f), t);
                if (box > -10f) col = new Color(1f, 0.85f, 0.40f);
                float play = PlaySign(q, MathF.Min(hw, hh) * 0.45f);
                if (play < 0.5f) col = Color.Lerp(col, Color.white, Math.Clamp(0.5f - play, 0f, 1f));
                col.a = edge;
                sprite.SetPixel(x, y, col);
            }
        return sprite;
    }

    private static float RoundBox(Vector2 p, float hw, float hh, float r)
    {
        var q = new Vector2(MathF.Abs(p.X) - hw + r, MathF.Abs(p.Y) - hh + r);
        return new Vector2(MathF.Max(q.X, 0f), MathF.Max(q.Y, 0f)).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>Distance to a right-pointing triangle of the given size centred at the origin (negative inside).</summary>
    private static float PlaySign(Vector2 p, float size)
    {
        float left = -size * 0.6f - p.X;
        float upper = (p.Y - size * 0.8f * (1f - (p.X + size * 0.6f) / (size * 1.6f)));
        float lower = (-p.Y - size * 0.8f * (1f - (p.X + size * 0.6f) / (size * 1.6f)));
        return MathF.Max(left, MathF.Max(upper, lower));
    }
}
