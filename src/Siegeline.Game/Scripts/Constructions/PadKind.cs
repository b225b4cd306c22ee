/// <summary>
/// What a build pad takes. Traps only work where enemies walk over them, so their pads lie on
/// the road; turrets stand on the pads beside it. A unit that works anywhere takes both.
/// </summary>
[Flags]
public enum PadKind
{
    Turret = 1,
    Trap = 2,
    Any = Turret | Trap,
}
