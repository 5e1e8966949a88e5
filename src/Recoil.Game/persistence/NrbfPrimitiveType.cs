namespace Recoil.Game.Persistence;

/// <summary>PrimitiveTypeEnum, the entries our saves use.</summary>
internal enum NrbfPrimitiveType : byte
{
    None = 0,
    Boolean = 1,
    Int32 = 8,
    Single = 11,
}
