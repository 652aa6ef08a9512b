namespace Polo.Bench.Attacks;

/// <summary>One attack: what it stands for, what it sets up first (not measured), and the attack itself, which says what the attacker did.</summary>
public sealed record AttackPlan(string Name, string What, Action Prepare, Func<TimeSpan, string> Attack);
