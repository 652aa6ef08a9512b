using System.Collections;
using Polo.Engine;
using Polo.Engine.Animation;
using Polo.Engine.Input;
using Polo.Engine.Ui;

namespace Polo.Game.Ui;

/// <summary>
/// Waits <see cref="delay"/> seconds, fades its image in through the animator's "FadeOut" and,
/// once the image is opaque, loads <see cref="sceneIndex"/> on this device alone. F starts the wait.
/// </summary>
public class SceneLoader : MonoBehaviour
{
    public const string FadeOutParameter = "FadeOut";
    public const Key StartKey = Key.F;

    public Animator? animator;
    public Image? fadeImage;
    public bool autoTransition = true;
    public float delay;
    public bool startDelay;
    public int sceneIndex;

    private InputState? input;
    private EventSystem? widgets;

    public override void Awake()
    {
        animator = GetComponent<Animator>();
        fadeImage = GetComponent<Image>();
        input = Device.Input;
        widgets = Device.EventSystem;
    }

    public override void Update()
    {
        if (startDelay)
        {
            delay -= Device.Time.DeltaTime;
            if (delay <= 0f)
            {
                animator?.SetBool(FadeOutParameter, true);
                startDelay = false;
                LoadSceneWithFade();
            }
        }
        // A letter typed into a text field is not a shortcut.
        if (input is not null && input.GetKeyDown(StartKey) && widgets?.IsEditingText != true) StartTransition();
    }

    public void StartTransition() => startDelay = true;

    public void StartDelay()
    {
        if (autoTransition) StartTransition();
    }

    public void LoadSceneWithFade() => StartCoroutine(FadeAndLoad());

    private IEnumerator FadeAndLoad()
    {
        animator?.SetBool(FadeOutParameter, true);
        yield return new WaitUntil(() => fadeImage is not null && fadeImage.color.a >= 1f);
        Device.Scenes.LoadScene(sceneIndex);
    }
}
