namespace Drillborne.Game;

/// <summary>
/// Text resources loaded by path, such as the language file "Lang/en". A path is relative, with "/" between
/// its parts. The host hands one in through the world's slots (<see cref="LangLabels.UseResources"/>); without
/// one the files beside the program are read.
/// </summary>
public interface ITextResources
{
    /// <summary>The resource's text, or null when there is no such resource. A resource that exists but
    /// cannot be read throws an <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>).</summary>
    string? Load(string path);
}
