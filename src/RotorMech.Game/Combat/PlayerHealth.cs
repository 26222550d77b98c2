using RotorMech.Engine;
using RotorMech.Engine.UI;
using RotorMech.Game.State;

namespace RotorMech.Game.Combat;

/// <summary>
/// One health for both of the player's forms: each form keeps its own hit points, so the form
/// being shown takes over the game state's <see cref="GameManager.PlayerHealth"/> as it appears
/// (a robot at 60 does not become a helicopter at 200). The first form starts the scene at full health.
/// </summary>
public class PlayerHealthLink : Behaviour
{
    /// <summary>Set on the form the scene starts with: a new scene is a fresh start.</summary>
    public bool FreshStart;

    DamageManager? unit;
    bool started;

    protected override void Awake() => unit = GetComponent<DamageManager>();

    protected override void Start()
    {
        started = true;
        if (FreshStart) GameManager.Instance.PlayerHealth = GameManager.FullHealth;
        TakeOver();
    }

    protected override void OnEnable()
    {
        if (started) TakeOver();
    }

    void TakeOver()
    {
        if (unit is null || unit.HP <= 0) return;
        var gm = GameManager.Instance;
        unit.HP = (int)MathF.Round(gm.PlayerHealth);
        if (unit.Healthbar is not null) unit.Healthbar.fillAmount = gm.PlayerHealth / GameManager.FullHealth;
    }
}

/// <summary>The HUD's health bar: its fill is set by the player's damage receivers; this keeps it
/// showing the game state's health and colours it green, amber or red as it runs low, pulsing
/// when nearly empty.</summary>
public class PlayerHealthDisplay : Behaviour
{
    public const float Low = 0.5f, Critical = 0.25f;
    public Image? Fill;
    public Text? Label;

    static readonly Color Healthy = new(0.3f, 0.85f, 0.35f);
    static readonly Color Hurt = new(0.95f, 0.65f, 0.15f);
    static readonly Color Dying = new(0.95f, 0.2f, 0.15f);

    float shown = -1f;
    readonly char[] digits = new char[8];

    protected override void Update()
    {
        if (Fill is null) return;
        float health = GameManager.Instance.PlayerHealth;
        float f = Mathx.Clamp01(health / GameManager.FullHealth);
        Fill.fillAmount = f;
        var c = f > Low ? Healthy : f > Critical ? Hurt : Dying;
        if (f <= Critical && f > 0f)
        {
            float pulse = 0.65f + 0.35f * MathF.Abs(MathF.Sin(Time.unscaledTime * 5f));
            c = new Color(c.r * pulse, c.g * pulse, c.b * pulse, 1f);
        }
        Fill.color = c;
        if (Label is not null && health != shown)
        {
            shown = health;
            int hp = Math.Max(0, (int)MathF.Ceiling(health));
            Label.text = hp.TryFormat(digits, out int n) ? new string(digits, 0, n) : "";
        }
    }
}
