using System.Globalization;
using ForgeClasses;
using SystemExtensions;

/// <summary>The grey-out overlay that leaves one control live, and the pointing hands.</summary>
public sealed partial class UIHandler
{

    /// <summary>The full-screen grey layer of the tutorial overlay.</summary>
    public UIControl grayOverAll = new("grayOverAll");
    /// <summary>Copies of controls placed above the grey layer; only these take taps while it shows.</summary>
    public List<UIControl> grayificationClones = new();
    /// <summary>Pointing hands, each on the control it points at.</summary>
    public List<UIControl> handInstances = new();

    /// <summary>
    /// Greys out everything but a copy of <paramref name="notGrayObject"/>; a tap on the copy runs the extra
    /// effects, then the callback, then removes the hand. Listeners added to the source at run time stay behind.
    /// </summary>
    public void Grayify(UIControl notGrayObject, Action buttonCallBack, Action additionalButtonEffects, bool showHand)
    {
        DeGrayify();
        GrayedOut = true;
        grayOverAll.SetActive(true);
        var copy = new UIControl(notGrayObject.name + " (Clone)", shown: true)
        {
            text = notGrayObject.text,
            interactable = true,
        };
        copy.AddListener(additionalButtonEffects);
        copy.AddListener(buttonCallBack);
        grayificationClones.Add(copy);
        if (showHand)
        {
            ShowHand(copy);
            copy.AddListener(DeleteAllHands);
        }
    }

    public void DeGrayify()
    {
        GrayedOut = false;
        foreach (var c in grayificationClones) c.SetActive(false);
        grayificationClones.Clear();
        grayOverAll.SetActive(false);
    }

    /// <summary>At most one pointing hand: on <paramref name="target"/>.</summary>
    public void ShowHand(UIControl target)
    {
        DeleteAllHands();
        handInstances.Add(new UIControl("Hand on " + target.name, shown: true) { interactable = false });
    }

    public void DeleteAllHands()
    {
        foreach (var h in handInstances) h.SetActive(false);
        handInstances.Clear();
    }

}
