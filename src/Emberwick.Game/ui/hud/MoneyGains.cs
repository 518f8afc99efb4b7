using SystemExtensions;

/// <summary>
/// Makes a gain felt: when the money jumps by more than the rack's income (a sale, a gift, a scrap, away
/// earnings), coins fly from the middle of the screen into the money display, the display counts up to the
/// new amount as they arrive, and a "+amount" rises from under it and fades. The steady income of the rack
/// passes quietly; a sale to a customer never does, however much the rack earns.
/// </summary>
public sealed class MoneyGains : SceneComponent
{
    public const float FloatTime = 1.2f;
    public const float FloatRise = 110f;
    public const float CoinTime = 0.7f;
    public const int Coins = 6;
    public const float CountTime = 0.9f;

    /// <summary>The money display: coins fly to it, the amounts rise from under it.</summary>
    public RectTransform? display;
    /// <summary>The layer the effects are drawn in (the HUD's panel).</summary>
    public Transform? layer;

    private double _last = double.NaN;
    private readonly List<(RectTransform rt, Text text, float age, Vector2 from)> _floats = new();
    private readonly List<(RectTransform rt, Image image, float age, float delay, Vector2 from)> _coins = new();

    public int liveEffects => _floats.Count + _coins.Count;

    /// <summary>While the display counts up, the text it shows; null when it shows the money as it is.</summary>
    private string? _countingText;
    private double _countGap;
    private float _countAge = CountTime;

    private int _polled = -1;
    private int _sales;

    protected override void LateUpdate() => Poll();

    /// <summary>
    /// The text the money display shows this frame. It looks at the money first, so the display never
    /// shows a gain's full amount for a frame before it starts counting, whoever draws first.
    /// </summary>
    public string? ShownText()
    {
        Poll();
        return _countingText;
    }

    /// <summary>Once a frame: a jump in the money starts the coins, the rising amount and the count.</summary>
    private void Poll()
    {
        if (_polled == Time.frameCount) return;
        _polled = Time.frameCount;
        var master = Master.instance;
        if (master == null || display == null || layer == null) return;
        double money = master.money;
        if (double.IsNaN(_last)) _last = money;
        double gain = money - _last;
        _last = money;
        int sales = UIHandler.instance?.salesMade ?? 0;
        bool sold = sales != _sales;
        _sales = sales;
        // More than two seconds of the rack's income at once is a gain of its own.
        double income = global::Shop.TotalItemValue / 60.0 * Master.swordValue;
        if ((gain > Math.Max(0.5, income * 2.0) || (sold && gain > 0)) && display.sceneObject.activeInHierarchy)
        {
            Spawn(gain);
            // A gain while counting adds to what is still to come.
            _countGap = Remaining() + gain;
            // The count starts from the amount before the gain, this frame.
            _countAge = -Time.deltaTime;
        }
        else if (gain < 0) _countAge = CountTime; // spending shows at once
        Step(Time.deltaTime);
        Count(money, Time.deltaTime);
    }

    private double Remaining() => _countAge >= CountTime ? 0 : _countGap * (1 - PanelOpen.EaseOut(Math.Max(0f, _countAge) / CountTime));

    /// <summary>The shown amount trails the money by the part of the gain still to count, easing out.</summary>
    private void Count(double money, float dt)
    {
        _countAge += dt;
        if (_countAge >= CountTime)
        {
            _countingText = null;
            return;
        }
        _countingText = UIHandler.MoneyLabel(Math.Max(0, money - Remaining()));
        Sfx.CountTick(dt, _countAge / CountTime);
    }

    /// <summary>The money display's middle and its foot, in the layer's units.</summary>
    private (Vector2 middle, Vector2 foot) Anchors()
    {
        var layerRect = layer!.sceneObject.GetComponent<RectTransform>()!;
        var r = display!.canvasRect;
        var l = layerRect.canvasRect;
        var middle = new Vector2(r.center.X - l.x, r.center.Y - l.y);
        // The amount rises under the level display when that hangs below the money, not over it.
        float below = r.yMin;
        var level = UIHandler.instance?.starsBGRect;
        if (level != null && level.sceneObject.activeInHierarchy)
        {
            var p = level.canvasRect;
            if (p.yMax > r.yMin - 2f * (40f + FloatRise) && p.yMin < r.yMin && p.xMax > r.xMin && p.xMin < r.xMax) below = p.yMin;
        }
        return (middle, new Vector2(middle.X, below - l.y - 40f - FloatRise));
    }

    private void Spawn(double gain)
    {
        var (middle, foot) = Anchors();
        var rt = UIKit.Rect(layer!, "Gain", Vector2.Zero, Vector2.Zero, foot - new Vector2(260f, 40f), foot + new Vector2(260f, 40f));
        var text = UIKit.Label(rt, "+<sprite=1>" + gain.MakeString(false), 64f, TextAnchor.MiddleCenter, bold: true);
        text.color = UIKit.Gold;
        text.fontMaterialName = "Oswald-Bold Outline";
        _floats.Add((rt, text, 0f, foot));
        var start = new Vector2(540f, layer!.sceneObject.GetComponent<RectTransform>()!.rect.height * 0.45f);
        for (int i = 0; i < Coins; i++)
        {
            var from = start + new Vector2(MathF.Cos(i * 1.7f) * 120f, MathF.Sin(i * 2.3f) * 80f);
            var coin = UIKit.Rect(layer, "FlyingCoin", Vector2.Zero, Vector2.Zero, from - new Vector2(34f, 34f), from + new Vector2(34f, 34f));
            var image = coin.sceneObject.AddComponent<Image>();
            image.sprite = Icons.coin;
            image.raycastTarget = false;
            image.color = new Color(1f, 1f, 1f, 0f);
            _coins.Add((coin, image, 0f, i * 0.06f, from));
        }
    }

    private void Step(float dt)
    {
        var (middle, _) = Anchors();
        for (int i = _floats.Count - 1; i >= 0; i--)
        {
            var (rt, text, age, from) = _floats[i];
            age += dt;
            if (age >= FloatTime)
            {
                Destroy(rt.sceneObject);
                _floats.RemoveAt(i);
                continue;
            }
            float k = age / FloatTime;
            // Up quickly, then hanging and fading in the last half.
            rt.anchoredPosition = from + new Vector2(0f, FloatRise * PanelOpen.EaseOut(k));
            text.color = new Color(text.color.r, text.color.g, text.color.b, k < 0.5f ? 1f : 1f - (k - 0.5f) * 2f);
            _floats[i] = (rt, text, age, from);
        }
        for (int i = _coins.Count - 1; i >= 0; i--)
        {
            var (rt, image, age, delay, from) = _coins[i];
            age += dt;
            float k = Math.Clamp((age - delay) / CoinTime, 0f, 1f);
            if (k >= 1f)
            {
                Destroy(rt.sceneObject);
                _coins.RemoveAt(i);
                continue;
            }
            // Ease-in towards the display: slow off the mark, fast into the counter.
            float e = k * k;
            rt.anchoredPosition = Vector2.Lerp(from, middle, e);
            image.color = new Color(1f, 1f, 1f, age < delay ? 0f : 1f);
            float s = 1f - 0.4f * e;
            rt.transform.localScale = new Vector3(s, s, 1f);
            _coins[i] = (rt, image, age, delay, from);
        }
    }
}
