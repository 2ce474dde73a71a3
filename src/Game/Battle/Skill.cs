namespace GameFramwork;

/// <summary>A skill row as a weapon refers to it; what a skill does is the skill system's.</summary>
public class Skill : JsonBase
{
}
