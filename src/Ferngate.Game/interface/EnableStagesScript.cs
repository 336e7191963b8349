/*
 * Sets the components enabled again on every frame, so one that other code disables stays off only
 * until this component's next update; an empty slot is skipped.
 */
namespace Ferngate.Game;

/// <summary>Keeps the <see cref="StagesEnables1"/> components of two objects enabled.</summary>
public class EnableStagesScript : Behaviour
{
    public GameObject? EnableScript;
    public GameObject? EnableScript2;

    protected override void Update()
    {
        foreach (var holder in new[] { EnableScript, EnableScript2 })
        {
            if (holder is null)
            {
                continue;
            }
            foreach (var stage in holder.GetComponents<StagesEnables1>())
            {
                stage.Enabled = true;
            }
        }
    }
}
