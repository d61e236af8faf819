/*
 * Tells which of SettingValue's three payload fields holds the stored value.
 */
namespace Busway.Platform.Storage;

internal enum SettingKind : byte
{
    Int,
    Float,
    String,
}
