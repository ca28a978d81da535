using System.Globalization;
using Campus.Engine;
using Campus.Engine.UI;

/// <summary>
/// The pictures of the room and building kinds ("Image/BuildingBigIcon/{building}_{room}", "Image/BuildingBigIcon/{building}",
/// "Image/RoomIcon/{room}"): a tile in the colour of the kind's use with a picture of what is done there.
/// </summary>
public static class RoomPictures
{
    static readonly Color Living = Color.FromHex("#4E7BE0"), Study = Color.FromHex("#3DB37A"), Food = Color.FromHex("#E8774A"),
        Care = Color.FromHex("#D9546C"), Trade = Color.FromHex("#E0B23C"), Staff = Color.FromHex("#5C6BC0"), Work = Color.FromHex("#7C8A3A");

    /// <summary>The picture and colour of a room kind.</summary>
    public static (IconPictogram picture, Color tile) Of(RoomID room) => room switch
    {
        RoomID.RegisterRoom => (IconPictogram.Book, Staff),
        RoomID.BedRoom => (IconPictogram.Bed, Living),
        RoomID.DormitoryAdministratorRoom => (IconPictogram.Person, Staff),
        RoomID.LaundryRoom => (IconPictogram.Washer, Living),
        RoomID.WaterRoom => (IconPictogram.Droplet, Living),
        RoomID.ToiletRoom => (IconPictogram.Toilet, Living),
        RoomID.CanteenRoom or RoomID.MianDianRoom or RoomID.QieCaiRoom or RoomID.ChaoCaiRoom or RoomID.ShaoKaoRoom
            or RoomID.TiaoJiuRoom => (IconPictogram.Bowl, Food),
        RoomID.ClassicClassRoom or RoomID.TuShuGuanRoom => (IconPictogram.Book, Study),
        RoomID.ChemistryClassRoom => (IconPictogram.Flask, Study),
        RoomID.MusicClassRoom => (IconPictogram.Note, Study),
        RoomID.ComputerClassRoom => (IconPictogram.Monitor, Study),
        RoomID.ArtClassRoom or RoomID.DiaoKeRoom => (IconPictogram.Palette, Study),
        RoomID.ShopRoom => (IconPictogram.Cart, Trade),
        RoomID.DeliveryRoom => (IconPictogram.Parcel, Trade),
        RoomID.ClinicRoom => (IconPictogram.Cross, Care),
        RoomID.OfficeRoom or RoomID.Office2Room or RoomID.Office3Room => (IconPictogram.Person, Staff),
        RoomID.BaoAnRoom => (IconPictogram.Shield, Staff),
        RoomID.Park1Room or RoomID.Park2Room or RoomID.Park3Room => (IconPictogram.Car, Trade),
        RoomID.TiYuGuanRoom => (IconPictogram.Heart, Care),
        _ => (IconPictogram.Hammer, Work),
    };

    /// <summary>Registers the pictures of every building kind of the table and its rooms; once per atlas.</summary>
    public static void Register(IconAtlas atlas, GameConfigManager config)
    {
        foreach (var (bId, row) in config.BuildingConfig)
        {
            string building = "Image/BuildingBigIcon/" + ((int)bId).ToString(CultureInfo.InvariantCulture);
            if (atlas.RegisteredPictogram(building) != null) continue;
            for (int i = 0; i < row.roomIds.Length; i++)
            {
                var (picture, tile) = Of((RoomID)row.roomIds[i]);
                string room = row.roomIds[i].ToString(CultureInfo.InvariantCulture);
                atlas.Register(building + "_" + room, picture, tile);
                atlas.Register("Image/RoomIcon/" + room, picture, tile);
                // A building shows the picture of its first room, the one it is built with.
                if (i == 0) atlas.Register(building, picture, tile);
            }
        }
    }
}
