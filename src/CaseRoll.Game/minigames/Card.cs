using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>One card of the memory game: a picture under a back, turned by a tap on its collider.</summary>
public sealed class Card : GameBehaviour
{
    public CardController controller = null!;

    /// <summary>The card's back; shown means face down.</summary>
    public Node Card_Back = null!;
    public Node TextUp = null!, TextDown = null!;

    internal int _id;

    /// <summary>The pair the card belongs to, 0 to 3.</summary>
    public int id => _id;

    public bool FaceDown => Card_Back.Active;

    protected override void OnPointerDown()
    {
        if (!controller.timergo || !Card_Back.Active || !controller.canReveal) return;
        Card_Back.Hide();
        controller.CardRevealed(this);
        TextUp.Hide();
        TextDown.Hide();
        ButtonsAudio.buttonsAudio.Sound();
    }

    /// <summary>The picture is the image of the card's first child.</summary>
    public void ChangeSprite(Picture? picture) => Node.Children[0].Require<Image>().Picture = picture;

    public void Unreveal()
    {
        Card_Back.Show();
        TextUp.Show();
        TextDown.Show();
    }
}
