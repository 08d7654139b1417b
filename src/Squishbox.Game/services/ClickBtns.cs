using System.Collections;
using Squishbox.Platform;

namespace Squishbox.Game.Services;

/// <summary>Interface click, open and close sounds for buttons that scene data binds to <see cref="Playclick"/>.</summary>
public sealed class ClickBtns : Component
{
    /// <summary>0: click, then open 0.2 s later; 1: close; 2: click; 3: open; anything else: nothing.</summary>
    public void Playclick(int Select)
    {
        SoundManager? s = SoundManager.instance;
        switch (Select)
        {
            case 0:
                s?.PlayUiSingle(s.UiClick);
                StartCoroutine(Delaysound());
                break;
            case 1:
                s?.PlayUiSingle(s.UiClose);
                break;
            case 2:
                s?.PlayUiSingle(s.UiClick);
                break;
            case 3:
                s?.PlayUiSingle(s.UiOpen);
                break;
        }
    }

    // The sound switch is read again when the open sound plays.
    private IEnumerator Delaysound()
    {
        yield return new WaitForSeconds(0.2f);
        SoundManager? s = SoundManager.instance;
        s?.PlayUiSingle(s.UiOpen);
    }
}
