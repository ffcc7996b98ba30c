using Pebblerush.Engine;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The pet table: the pet price and the rows of pet types and grades.</summary>
public class PetDataAsset : DataAsset
{
    public int PriceGold;
    public List<PetData> PetDataList = [];
    public List<PetGradeData> PetGradeDataList = [];

    /// <summary>The first row of that type, or null.</summary>
    public PetData? GetPetData(PetTypeEnum type) => PetDataList.Find(row => row.PetTypeEnum == type);

    /// <summary>The first row of that grade, or null.</summary>
    public PetGradeData? GetPetGradeData(PetGradeEnum grade) => PetGradeDataList.Find(row => row.PetGradeEnum == grade);
}

public class PetData
{
    public PetTypeEnum PetTypeEnum = PetTypeEnum.None;
}

public class PetGradeData
{
    public PetGradeEnum PetGradeEnum = PetGradeEnum.None;
    public float Duration;
}
