namespace Zelquin.Game.Menu;

using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;

/// <summary>A button that opens the web address written on its own label (its first child).</summary>
public sealed class URLButton : Component
{
    public Button? thisButton;

    protected override void OnCreate() => thisButton = GetComponent<Button>();

    protected override void OnEnabled()
    {
        if (thisButton is not null)
        {
            thisButton.OnClick += OpenLink;
        }
    }

    protected override void OnDisabled()
    {
        if (thisButton is not null)
        {
            thisButton.OnClick -= OpenLink;
        }
    }

    /// <summary>The address on the label, without the white space round it; null when the button has no label.</summary>
    public string? Address()
    {
        var children = Transform.Children;
        if (children.Count == 0 || children[0].Owner.GetComponent<Text>() is not { } label)
        {
            return null;
        }

        return label.Value.Trim();
    }

    private void OpenLink()
    {
        if (Address() is { } address)
        {
            Links.Open(World, address);
        }
    }
}
