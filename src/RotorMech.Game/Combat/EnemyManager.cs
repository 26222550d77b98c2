using System.Globalization;
using RotorMech.Engine;
using RotorMech.Engine.Packages;
using RotorMech.Engine.UI;
using RotorMech.Game.State;

namespace RotorMech.Game.Combat;

/// <summary>
/// A simpler health for enemies, with its own bar. It checks before it subtracts: the hit that
/// empties it only empties the bar, the next one removes the enemy and reports the objective.
/// </summary>
public class EnemyManager : Behaviour, IMessageReceiver<DamageMessage>
{
    public Image? health_slider;
    public float health = 100f;
    /// <summary><see cref="health"/> as it was when the scene started.</summary>
    public float totalhealth;
    /// <summary>Set once the enemy has been removed.</summary>
    public bool dead;

    /// <summary>After a hit that lowered the bar.</summary>
    public event Action<EnemyManager>? Damaged;
    /// <summary>Once, as the emptied enemy is removed.</summary>
    public event Action<EnemyManager>? Removed;

    protected override void Start() => totalhealth = health;

    void IMessageReceiver<DamageMessage>.OnMessage(DamageMessage message) => ApplyDamage(message.Damage);

    public virtual void ApplyDamage(int value)
    {
        Log.Info("Value passed in Apply Damage " + value.ToString(CultureInfo.InvariantCulture));
        if (health <= 0f)
        {
            Log.Info("I am in if health value " + health.ToString(CultureInfo.InvariantCulture));
            if (dead) return;
            GameManager.Instance.TaskComplete();
            GetComponent<MinimapIcon>()?.Hide();
            GetComponent<PathFollower>()?.Stop();
            dead = true;
            Removed?.Invoke(this);
            Destroy(gameObject);
            return;
        }
        Log.Info("I am in else health value " + health.ToString(CultureInfo.InvariantCulture));
        health -= value;
        // A bar over a total of 0 would read NaN; such an enemy shows empty.
        if (health_slider is not null) health_slider.fillAmount = totalhealth > 0f ? health / totalhealth : 0f;
        Damaged?.Invoke(this);
    }
}
