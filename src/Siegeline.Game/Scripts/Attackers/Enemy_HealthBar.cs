using Siegeline.Engine;

/// <summary>The two fill images above an enemy: its health and its shield.</summary>
public class Enemy_HealthBar : Behaviour
{
    public Image _HealthBarSprite;
    public Image _ShieldBarSprite;

    public void UpdateEnemyHealthBar(float maxHealth, float currentHealth)
    {
        if (_HealthBarSprite != null) _HealthBarSprite.FillAmount = currentHealth / maxHealth;
    }

    public void UpdateEnemyShieldBar(float maxHealth, float currentHealth)
    {
        if (_ShieldBarSprite != null) _ShieldBarSprite.FillAmount = currentHealth / maxHealth;
    }
}
