# The content build's last step, run by content/build.sh after the bundles (whatever of them was
# built): the contact sheet and the listening list, made again when a bundle or review.sh changed.
SHELL := bash
.SUFFIXES:

packed := $(filter-out %.tmp,$(wildcard $(OUT)/app $(OUT)/StreamingAssets/Android/*))

$(OUT)/contact-sheet.png $(OUT)/listening.txt &: $(packed) $(TOOLS)/review.sh
	@bash $(TOOLS)/step.sh review
