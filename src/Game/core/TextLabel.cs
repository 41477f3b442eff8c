/// <summary>Anything that shows one text: a UI label or a world-space text.</summary>
public interface ITextLabel
{
    string text { get; set; }
}
