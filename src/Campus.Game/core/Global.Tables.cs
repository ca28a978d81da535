public static partial class Global
{
    // Where Global reads the config tables.
    static bool GameConfigManagerReady => false;

    static int RoomTypeOf(int roomId) => 0;
}
