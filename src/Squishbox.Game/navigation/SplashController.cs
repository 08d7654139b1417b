using System.Collections;
using Squishbox.Platform;

namespace Squishbox.Game.Navigation;

/// <summary>The splash scene: hands over to the main scene two seconds after it starts.</summary>
public sealed class SplashController : Component
{
    protected override void OnStart() => StartCoroutine(LoadScene());

    private static IEnumerator LoadScene()
    {
        yield return new WaitForSeconds(2f);
        SceneManager.LoadScene(1);
    }
}
