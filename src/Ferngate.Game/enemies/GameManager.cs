namespace Ferngate.Game;

/// <summary>A record of the squad-control view's selection and camera; it has no behaviour and nothing reads it.</summary>
public class GameManager : Behaviour
{
    public CharacterStats? selectedUnit;
    public int playerTeam;
    public GameObject? unitControls;
    public bool doubleClick;
    public bool overUIElement;
    public GameObject? cameraMover;
    public float cameraSpeed = 0.3f;
    public bool ignorePlayer;
}
