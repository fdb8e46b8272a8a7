namespace LangImporter;

/// <summary>The game's languages; each has a text resource of the same name.</summary>
public enum Lang
{
    English = 0,
    French = 1,
    Chinese = 2,
    German = 3,
    Japanese = 4,
    Spanish = 5,
    Portuguese = 6,
    Russian = 7,
    Italian = 8,
    Count = 9,
}
