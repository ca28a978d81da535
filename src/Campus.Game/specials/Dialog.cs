/// <summary>The shared event dialog.</summary>
public sealed class Dialog
{
    public enum DialogType
    {
        SpecialDialog = 0,
        AnBaoEventDialog = 1,
    }

    /// <summary>One dialog page.</summary>
    public readonly struct DialogInfoDomain
    {
        /// <summary>
        /// A plain int, not a DialogType, so the compiler does not check that a value matches a
        /// member of that enum.
        /// </summary>
        public readonly int type;
        public readonly string title;
        public readonly string des;
        public readonly string okBtnText;
        public readonly string adBtnText;
        /// <summary>The second button: 0 none; 1 and 2 with the ad icon; 3 a plain second choice.</summary>
        public readonly int adType;
        public readonly int awardType;
        public readonly float awardValue;
        public readonly string awardDes;
        public readonly int imageId;

        /// <summary>
        /// Copies the values without checks. The fields are readonly, so a changed page needs a new
        /// value, and a default one has null texts and zero numbers. Several neighbouring
        /// parameters share a type, such as okBtnText and adBtnText, so swapped arguments still
        /// compile.
        /// </summary>
        public DialogInfoDomain(int type, string title, string des, string okBtnText, string adBtnText, int adType,
            int awardType, float awardValue, string awardDes, int imageId)
        {
            this.type = type;
            this.title = title;
            this.des = des;
            this.okBtnText = okBtnText;
            this.adBtnText = adBtnText;
            this.adType = adType;
            this.awardType = awardType;
            this.awardValue = awardValue;
            this.awardDes = awardDes;
            this.imageId = imageId;
        }
    }
}
