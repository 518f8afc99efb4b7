/// <summary>
/// Makes a text throb while <see cref="pulse"/> is on: its scale rises to 1 + <see cref="pulseMaxOffset"/> and
/// falls back to 1 (or to 1 − offset with <see cref="goNegative"/>) at <see cref="pulseSpeed"/> per second.
/// Switching it off puts the scale back to 1 once and then leaves the scale alone.
/// </summary>
public sealed class PulseText : SceneComponent
{
    public float pulseSpeed = 1f;
    public float pulseMaxOffset = 0.2f;
    public bool goNegative;
    public bool pulse;
    public RectTransform? rt;
    public Text? text;
    public float curMult = 1f;
    public bool up = true;
    public bool scaleReset;

    protected override void Awake()
    {
        rt = GetComponent<RectTransform>();
        text = GetComponent<Text>();
    }

    protected override void Update()
    {
        if (pulse)
        {
            float d = Time.deltaTime * pulseSpeed;
            if (up)
            {
                curMult += d;
                if (curMult >= 1f + pulseMaxOffset) up = false;
            }
            else
            {
                curMult -= d;
                if (curMult <= (goNegative ? 1f - pulseMaxOffset : 1f)) up = true;
            }
            SetScale(curMult);
            scaleReset = false;
        }
        else if (!scaleReset)
        {
            SetScale(1f);
            scaleReset = true;
        }
    }

    private void SetScale(float s)
    {
        var t = rt?.transform ?? transform;
        t.localScale = new Vector3(s, s, t.localScale.Z);
    }
}
