/// <summary>Destination cities; a level's city links it to its entry on the map.</summary>
public enum City_Enum
{
    Paris = 0,
    London = 1,
    Berlin = 2,
    Madrid = 3,
    Rome = 4,
    Amsterdam = 5,
    Munich = 6,
    Istanbul = 7,
    Budapest = 8,
    Vienna = 9,
    Prague = 10,
    Barcelona = 11,
    Sofia = 12,
    Lisbon = 13,
    Athens = 14,
}
