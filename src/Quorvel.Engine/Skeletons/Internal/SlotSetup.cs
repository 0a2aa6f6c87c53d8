namespace Quorvel.Engine.Internal;

/// <summary>A slot at setup: its bone, what it shows (an index into its attachments, or -1) and its tint.</summary>
internal sealed record SlotSetup(string Name, int Bone, int Attachment, Color Color, AttachmentSetup[] Attachments)
{
    public int IndexOf(string name) => Array.FindIndex(Attachments, a => a.Name == name);
}
