namespace DojoDuel.Game.Content;

/// <summary>Body proportions; each clan has one fighter of each.</summary>
public enum BodyBuild
{
    Normal,
    Slim,
    Heavy,
    Tall,
    Short,
}
