namespace Quorvex.Widgets;

/// <summary>
/// Glyphs of the bundled icon font, by meaning. Draw them with a text in the icon style
/// (<see cref="UiKit.Icon"/>, which registers the glyph for the icon atlas). Scenes are built
/// before their first frame, so their glyphs are all known when the atlas is first baked.
/// </summary>
public static class Icons
{
    public const string Play = "\uf04b";
    public const string PlayCircle = "\uf144";
    public const string Pause = "\uf04c";
    public const string Lock = "\uf023";
    public const string Unlock = "\uf09c";
    public const string Star = "\uf005";
    public const string StarOutline = "\uf006";
    public const string Check = "\uf00c";
    public const string CheckCircle = "\uf058";
    public const string Close = "\uf00d";
    public const string CloseCircle = "\uf057";
    public const string Hint = "\uf0eb";
    public const string Restart = "\uf021";
    public const string Undo = "\uf0e2";
    public const string Menu = "\uf0c9";
    public const string Home = "\uf015";
    public const string Grid = "\uf009";
    public const string Gift = "\uf06b";
    public const string Video = "\uf03d";
    public const string Film = "\uf008";
    public const string Trophy = "\uf091";
    public const string ChevronLeft = "\uf053";
    public const string ChevronRight = "\uf054";
    public const string ChevronUp = "\uf077";
    public const string ChevronDown = "\uf078";
    public const string Settings = "\uf013";
    public const string Share = "\uf1e0";
    public const string VolumeOn = "\uf028";
    public const string VolumeOff = "\uf026";
    public const string Heart = "\uf004";
    public const string Question = "\uf128";
    public const string Info = "\uf129";
    public const string Exclamation = "\uf12a";
    public const string Shop = "\uf07a";
    public const string Plus = "\uf067";
    public const string Minus = "\uf068";
    public const string Puzzle = "\uf12e";
    public const string Clock = "\uf017";
    public const string Calendar = "\uf073";
    public const string Bolt = "\uf0e7";
    public const string Magic = "\uf0d0";
    public const string Diamond = "\uf219";
    public const string Flag = "\uf024";
    public const string ThumbsUp = "\uf164";
    public const string Picture = "\uf03e";
    public const string HandPointer = "\uf25a";
    public const string Rocket = "\uf135";
}
