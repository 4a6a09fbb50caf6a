# The content build's last step, run by content/build.sh after the bundles (whatever of them was
# built): the contact sheet and the listening list, made again when a bundle or review.sh changed.
SHELL := bash
.SUFFIXES:

packed := $(filter-out %.tmp,$(wildcard $(OUT)/app $(OUT)/StreamingAssets/Android/*))
reviewed := $(OUT)/contact-sheet.png $(OUT)/listening.txt

# Both are goals: a review cut short leaves the one it had not finished older than the bundles.
.DEFAULT_GOAL := all
.PHONY: all
all: $(reviewed)

$(reviewed) &: $(packed) $(TOOLS)/review.sh
	@bash $(TOOLS)/step.sh review
