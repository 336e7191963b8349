/*
 * Trigger callbacks keep a list of the characters in range, and setting the flag makes the next
 * Update send this object's position to each one still alive. The flag is then cleared, so one
 * request gives one alert.
 */
namespace Ferngate.Game;

/// <summary>When told to (<see cref="createPointOfInterest"/>), alerts the characters inside its trigger towards itself.</summary>
public class PointOfInterest : Behaviour
{
    public bool createPointOfInterest;
    public List<CharacterStats> affectedChars = [];

    protected override void Update()
    {
        if (!createPointOfInterest)
        {
            return;
        }
        foreach (var character in affectedChars)
        {
            if (character.IsAlive())
            {
                character.ChangeToAlert(Transform.Position);
            }
        }
        createPointOfInterest = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A character entering with several colliders is still listed once, so one alert calls him
        // once.
        if (other.GetComponent<CharacterStats>() is { } stats && !affectedChars.Contains(stats))
        {
            affectedChars.Add(stats);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<CharacterStats>() is { } stats)
        {
            affectedChars.Remove(stats);
        }
    }
}
