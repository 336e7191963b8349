using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>The mounted gun's fire button: <see cref="Fire"/> holds while a finger is on it (or F is held).</summary>
public sealed class FireMachineGun : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public static bool Fire;

    [NonSerialized]
    private bool pointer;

    [NonSerialized]
    private bool key;

    protected override void Awake() => Fire = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        pointer = true;
        Fire = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pointer = false;
        Fire = key;
    }

    protected override void Update()
    {
        var held = Input.GetKey(KeyCode.F);
        if (held != key)
        {
            key = held;
            Fire = pointer || key;
        }
    }

    protected override void OnDisable()
    {
        pointer = key = false;
        Fire = false;
    }
}
