public static partial class Global
{
    // Where Global reads the config tables.
    static bool GameConfigManagerReady => GameConfigManager.IsInit;

    static int RoomTypeOf(int roomId) => GameConfigManager.instance.GetRoomType(roomId);
}
