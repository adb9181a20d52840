namespace Haunt.Game;

/// <summary>A person: a guard or a bystander; the ghost is marked when a person attacks it.</summary>
public class HumanCharacter : BaseCharacter
{
}
