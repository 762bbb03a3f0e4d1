namespace HueSiege.Pointers;

/// <summary>Whose look a sprite set gives an element.</summary>
public enum SpriteEnum
{
    Player = 0,
    Enemy = 1,
}
