namespace Bulwark.Game.Battle;

/// <summary>State of a hero unit.</summary>
public enum roleState { idle = 0, move = 1, attack = 2, dead = 3, destroy = 4, frozen = 5 }

/// <summary>State of a monster or boss.</summary>
public enum monsterState { idle = 0, move = 1, attack = 2, dead = 3, stop = 4 }

/// <summary>Splitting state of a projectile.</summary>
public enum division { star = 0, division = 1, none = 2 }
