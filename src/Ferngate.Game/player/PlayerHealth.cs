// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The player's health, which is nothing but the fill of the health bar.</summary>
public class PlayerHealth : Behaviour
{
    public static PlayerHealth? Instance;

    public FillImage HealthBar = new();

    /// <summary>What soldiers rely on of the death: the player stops being a target.</summary>
    public void Died()
    {
        GameObject.Tag = "Untagged";
        GameObject.Layer = 0;
        if (GetComponent<CharacterStats>() is { } stats)
        {
            Destroy(stats);
        }
    }

    /// <summary>Holds the place of the interface image whose fill is the health.</summary>
    [Serializable]
    public sealed class FillImage
    {
        private float fillAmount = 1f;

        public float FillAmount
        {
            get => fillAmount;
            set => fillAmount = Mathf.Clamp01(value);
        }
    }
}
