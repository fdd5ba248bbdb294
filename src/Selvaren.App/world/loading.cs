/*
 * Starts loading a scene by name and, until its progress reaches 1, copies that progress into an
 * image's fill once per frame.
 */
using System.Collections;
using Selvaren.Engine;

namespace Selvaren.App.World;

/// <summary>Loads the world behind a progress bar.</summary>
public sealed class loading : Component
{
    public Image? progressImage;
    public string sceneToLoad = "mainVR";

    public SceneLoadOperation? Operation { get; private set; }

    public override void Start()
    {
        Operation = Scenes.LoadSceneAsync(sceneToLoad);
        if (Operation is null) return;
        if (progressImage is not null) progressImage.fillAmount = 0;
        StartTask(ShowProgress(Operation));
    }

    private IEnumerator ShowProgress(SceneLoadOperation op)
    {
        while (op.Progress < 1f)
        {
            yield return WaitEndOfFrame.Instance;
            // Progress is read after the wait, so the value that ends the loop is also drawn.
            if (progressImage is not null) progressImage.fillAmount = op.Progress;
        }
    }
}
