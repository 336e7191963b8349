namespace Ferngate.Game;

/// <summary>
/// Hands a level over to the scene it goes on in: hides the listed objects when it wakes, shows the level's
/// loading cover and loads <see cref="SceneName"/> after <see cref="Delay"/> seconds; the saved level stays.
/// </summary>
public sealed class LoadSceneAfterLoading : Behaviour
{
    public string SceneName = "";
    public float Delay = 0.1f;
    public GameObject?[] HideOnAwake = [];

    protected override void Awake()
    {
        foreach (var obj in HideOnAwake)
        {
            if (obj.IsAlive())
            {
                obj.SetActive(false);
            }
        }
    }

    protected override void Start()
    {
        if (TempGameManager.Instance.IsAlive() && TempGameManager.Instance.LoadingObj.IsAlive())
        {
            TempGameManager.Instance.LoadingObj.SetActive(true);
        }
        Invoke(nameof(Load), Delay);
    }

    public void Load()
    {
        if (string.IsNullOrEmpty(SceneName))
        {
            Debug.LogError($"{GameObject.Path}: LoadSceneAfterLoading.SceneName is empty.");
            return;
        }
        SceneManager.LoadSceneAsync(SceneName);
    }
}
