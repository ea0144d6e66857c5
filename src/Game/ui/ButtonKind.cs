namespace Streetline.Game.Ui;

/// <summary>How a panel button looks: the main action, a plain one, or one that leaves or loses something.</summary>
public enum ButtonKind
{
    Primary = 0,
    Secondary,
    Danger,
}
